using System.Collections;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Core;

namespace Pebblix.Game.UI;

/// <summary>
/// The start screen's views for --shot-state: "shop" and "wheel" (the pages beside the game page),
/// "swipe" (the pages part way to the shop, the camera panned with them), "news" (the info panel)
/// and "debug" (the debug panel, in debug mode).
/// </summary>
public static class PageShots
{
    public static readonly string[] States = { "shop", "wheel", "swipe", "news", "debug" };

    public static bool Handles(string state) => Array.IndexOf(States, state) >= 0;

    public static int SuggestedFrames(string state) => state switch
    {
        // Five frames into the snap: about half way.
        "swipe" => 65,
        _ => 120,
    };

    public static IEnumerator Drive(string state)
    {
        var ui = GameManager.Instance.uiManager;
        if (!ui.IsAlive()) yield break;
        // Pages are chosen the way a player does, through the bottom bar.
        var bar = ui.bottomUIRectTransform.GetComponent<BottomUI>();
        switch (state)
        {
            case "shop": case "swipe": bar?.SelectPage(0); break;
            case "wheel": bar?.SelectPage(2); break;
            case "news": ui.OpenInfoPanel(); break;
            case "debug":
                GameManager.DebugMode = true;
                ui.gamePageController.ToggleDebugPanel();
                break;
        }
    }
}
