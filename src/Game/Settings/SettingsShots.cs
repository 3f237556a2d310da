/*
 * Brings the game to one of two settings screens for a screenshot: SeedData turns on the stored
 * colour-blind palette where the state needs it, and Drive opens the panel or starts play.
 */
using System.Collections;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Signals;
using Pebblix.Game.Core;

namespace Pebblix.Game.Settings;

/// <summary>Screens of the settings for screenshots: the open panel, and a level in play with the colour-blind palette.</summary>
public static class SettingsShots
{
    public static readonly string[] States = { "settings", "colour-blind" };

    public static bool Handles(string state) => Array.IndexOf(States, state) >= 0;

    public static int SuggestedFrames(string state) => state == "settings" ? 150 : 330;

    public static void SeedData(string state)
    {
        if (state == "colour-blind") GameSettings.ColourBlindBalls = true;
    }

    public static IEnumerator Drive(string state)
    {
        var gm = GameManager.Instance;
        if (state == "settings")
        {
            var button = Engine.Scenes.Component.FindAnyOfType<SettingsButton>();
            button?.Clicked();
            yield break;
        }
        // Every state but "settings" comes here; the routine ends once the game manager reports
        // that play has started.
        Signals.Get<GameStartedSignal>().Dispatch();
        yield return Wait.Until(() => gm.GameStarted);
    }
}
