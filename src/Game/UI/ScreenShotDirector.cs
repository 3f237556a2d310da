using System.Collections;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Signals;
using Pebblix.Game.Core;

namespace Pebblix.Game.UI;

/// <summary>
/// Puts the main scene into a chosen screen for screenshots and checks by eye (the desktop's
/// --shot-state flag): "start" (start screen), "flight" (the heart flying into the level), "win1",
/// "win2", "win3" (the win screen with that many stars), "gameover" (the game-over panel) and
/// "chest" (the chest opening), and those of <see cref="Economy.EconomyShots"/>, <see cref="PageShots"/> and <see cref="PowerUps.PowerUpShots"/>. It seeds the player data once, taps play at 1 s and forces the
/// outcome 2.5 s into play; each state's screenshot frame is listed in <see cref="SuggestedFrames"/>.
/// </summary>
public class ScreenShotDirector : Component
{
    public static readonly string[] States = new[] { "start", "flight", "win1", "win2", "win3", "gameover", "chest" }
        .Concat(Economy.EconomyShots.States).Concat(PageShots.States).Concat(PowerUps.PowerUpShots.States).Concat(Settings.SettingsShots.States).ToArray();

    /// <summary>The state asked for on the command line, or null.</summary>
    public static string Requested { get; set; }

    /// <summary>A frame (at 60 a second) at which the state is fully on screen.</summary>
    public static int SuggestedFrames(string state) => Economy.EconomyShots.Handles(state) ? Economy.EconomyShots.SuggestedFrames(state)
        : PageShots.Handles(state) ? PageShots.SuggestedFrames(state)
        : PowerUps.PowerUpShots.Handles(state) ? PowerUps.PowerUpShots.SuggestedFrames(state)
        : Settings.SettingsShots.Handles(state) ? Settings.SettingsShots.SuggestedFrames(state) : state switch
    {
        "flight" => 150,
        "win1" or "win2" or "win3" => 580,
        "gameover" => 380,
        "chest" => 230,
        _ => 120,
    };

    public string state = "start";

    /// <summary>Seeds the player data so the start screen shows (not a first boot) with counters worth looking at.</summary>
    public static void SeedData(string state)
    {
        var data = new GameData();
        data.DirtyFirstBoot();
        data.SetCurrentHearts(5);
        data.SetCurrentStars(state == "chest" ? 12 : 7);
        data.SetCurrentGold(1250);
        Economy.EconomyShots.SeedData(state);
        PowerUps.PowerUpShots.SeedData(state);
        Settings.SettingsShots.SeedData(state);
    }

    protected override void Start()
    {
        if (Array.IndexOf(States, state) < 0)
        {
            Log.Warning($"Unknown shot state '{state}' (known: {string.Join(", ", States)})");
            return;
        }
        Log.Info($"Shot state '{state}': screenshot at frame {SuggestedFrames(state)}");
        StartRoutine(Drive());
    }

    IEnumerator Drive()
    {
        var gm = GameManager.Instance;
        yield return Wait.Seconds(1f);
        if (state == "start") yield break;
        if (Economy.EconomyShots.Handles(state))
        {
            yield return Economy.EconomyShots.Drive(state);
            yield break;
        }
        if (PageShots.Handles(state))
        {
            yield return PageShots.Drive(state);
            yield break;
        }
        if (PowerUps.PowerUpShots.Handles(state))
        {
            yield return PowerUps.PowerUpShots.Drive(state);
            yield break;
        }
        if (Settings.SettingsShots.Handles(state))
        {
            yield return Settings.SettingsShots.Drive(state);
            yield break;
        }
        if (state == "chest")
        {
            var page = gm.uiManager.IsAlive() ? gm.uiManager.gamePageController : null;
            if (page != null && page.chestButton.IsAlive()) page.chestButton.ChestClicked();
            yield break;
        }
        Signals.Get<GameStartedSignal>().Dispatch();
        if (state == "flight") yield break;
        yield return Wait.Until(() => gm.GameStarted);
        yield return Wait.Seconds(2.5f);
        var level = gm.CurrentLevel;
        if (!level.IsAlive()) yield break;
        level.starsCollected = state switch { "win1" => 1, "win2" => 2, "win3" => 3, _ => 0 };
        gm.ProcessLevelCompleted(0f);
    }
}
