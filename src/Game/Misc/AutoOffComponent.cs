using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Misc;

/// <summary>Switches its own object off on its first frame (helpers that are visible only while authoring).</summary>
public class AutoOffComponent : Component
{
    protected override void Start() => SceneObject.SetActive(false);
}
