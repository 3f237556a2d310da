using Pebblix.Engine.Scenes;

namespace Pebblix.Game.UI;

/// <summary>The page shown over a level before it is played.</summary>
public class GamePageController : Component
{
    public void Init() { }
    public void HideAllIconsImmediate() { }
    public void HideAllIconsButLives() { }
    public void ShowAllIcons(bool forceStart) { }
    public void ShowLivesIcon() { }
    public void HideLivesIcon() { }
    public void PunchLivesIcon() { }
    public void PunchGoldIcon() { }
}
