namespace Pebblix.Game.UI;

/// <summary>
/// A call placed in a clip: at <see cref="time"/> seconds, every component on the animator's object (or on
/// <see cref="target"/> when set) with a public parameterless method of that name gets it called.
/// </summary>
public class UIAnimEvent
{
    public float time;
    public string function;
    /// <summary>Object that receives the call, for a clip that moves a part of it (a model inside a bomb); the animator's own when null.</summary>
    public Pebblix.Engine.Scenes.SceneObject target;
}
