using Pebblix.Engine.Clock;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Input;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Random;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Storage;
using Pebblix.Game.Core;
using Pebblix.Game.Services.Ads;
using Pebblix.Game.Sim;

namespace Pebblix.Game.Replays;

/// <summary>
/// Plays a recorded attempt back: the engine is put where the attempt started (seed, clock, stored
/// values, screen, session level, service modes), then the recorded input is fed one frame a frame.
/// </summary>
public static class ReplayPlayer
{
    /// <summary>Frames past the recorded end a replay may run before it counts as not reaching an outcome.</summary>
    public const int GraceFrames = 600;

    /// <summary>
    /// Puts the engine (just reset) into the attempt's starting state and installs its input; the
    /// caller then loads <see cref="ReplayFile.Scene"/> (player attempts) or stages the level (digger ones).
    /// </summary>
    public static ReplayInputSource Prepare(ReplayFile file)
    {
        GameRandom.InitState(file.Seed);
        UtcClock.Source = ReplayRecorder.GameTimeClock(file.StartTicks);
        KeyValueStore.Current = RecordingKeyValueStore.Seeded(file.Store);
        Screen.Set(file.Width, file.Height);
        GameData.SessionLevel = file.SessionLevel;
        AdsSettings.AdModeOverride = AdsSettings.TryParseAdMode(file.Ads, out var ads) ? ads : null;
        AdsSettings.ConsentModeOverride = AdsSettings.TryParseConsentMode(file.Consent, out var consent) ? consent : null;
        var source = new ReplayInputSource(file.GetFrames());
        Input.SetSource(source);
        return source;
    }

    /// <summary>Plays <paramref name="file"/> in <paramref name="host"/> (fresh) to its outcome.</summary>
    public static ReplayResult Run(ReplayFile file, HeadlessHost host)
    {
        Prepare(file);
        int limit = file.FrameCount + GraceFrames;
        ReplayOutcome outcome;
        if (file.Driver == ReplayFile.Drivers.Digger)
        {
            var runner = new AutoplayRunner { LevelIndex = file.Level, Dig = false, MaxFrames = limit, Seed = file.Seed };
            var r = runner.RunIn(host);
            outcome = new ReplayOutcome
            {
                Result = r.Outcome is "win" or "fail" ? r.Outcome : "unfinished",
                TotalBalls = r.TotalBalls, BallsInBucket = r.BallsInBucket, Stars = r.Stars, Frames = r.Frames,
            };
        }
        else
        {
            SceneManager.LoadScene(file.Scene);
            GameManager gm = null;
            int frames = 0;
            bool known = false;
            while (frames < limit)
            {
                host.Step();
                frames++;
                if (!gm.IsAlive()) gm = SceneManager.ActiveScene?.FindComponentOfType<GameManager>(includeInactive: true);
                if (gm.IsAlive() && ReplayRecorder.OutcomeKnown(gm)) { known = true; break; }
            }
            outcome = ReplayRecorder.Measure(gm, frames, known);
        }
        var config = Component.FindAllOfType<Levels.LevelLoader>(true).Select(l => l.GetCurrLvlString()).FirstOrDefault(c => c != null);
        if (file.Config != null && config != null && config != file.Config)
            Log.Warning($"The replay was recorded on level configuration \"{file.Config}\"; this game built \"{config}\"");
        return new ReplayResult(file, outcome, config);
    }
}
