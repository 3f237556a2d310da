using Pebblix.Engine.Scenes;

namespace Pebblix.Game.UI;

/// <summary>The controls shown while a level is played, and its panels.</summary>
public class GameUIController : Component
{
    public void HideImmediate() { }
    public void ShowGameUI() { }
    public void ShowFirstTimeUI() { }
    public void HideGameUI() { }
    public void ShowContinueButton() { }
    public void HideContinueButton() { }
    public void ShowGameOverPanel() { }
}
