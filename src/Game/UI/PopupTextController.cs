using Pebblix.Engine.Scenes;

namespace Pebblix.Game.UI;

/// <summary>Floating messages near the top of the screen.</summary>
public class PopupTextController : Component
{
    static PopupTextController _instance;
    public static PopupTextController Instance => SceneSingleton.Resolve(ref _instance);

    public void CreatePopupText(string text, float speed, float height) { }
}
