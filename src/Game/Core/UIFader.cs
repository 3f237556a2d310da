using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Core;

/// <summary>The full-screen cover that hides level swaps.</summary>
public class UIFader : Component
{
    static UIFader _instance;
    public static UIFader Instance => SceneSingleton.Resolve(ref _instance);

    public void FadeOutImmediate() { }
    public void FadeIn(float time) { }
    public void FadeOut(float time) { }
    public void SetInteractivity(bool canInteract) { }
}
