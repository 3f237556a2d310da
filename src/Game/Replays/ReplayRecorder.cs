using Pebblix.Engine;
using Pebblix.Engine.Clock;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Input;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Storage;
using Pebblix.Game.Core;

namespace Pebblix.Game.Replays;

/// <summary>
/// Records one attempt from the first frame: wraps the input source and the store, runs the calendar
/// clock with game time, and writes the file the frame the level's outcome is known (or when the
/// host closes first). Begin it after the engine reset, the seed, the store and the input source are
/// in place and before the first frame.
/// </summary>
public sealed class ReplayRecorder : FrameSystem
{
    readonly string _path;
    readonly ReplayFile _file;
    readonly RecordingInputSource _input;
    readonly RecordingKeyValueStore _store;
    GameManager _gm;

    public override int Order => int.MaxValue;

    /// <summary>Written (or given up on): nothing more is recorded.</summary>
    public bool Done { get; private set; }
    public ReplayFile File => _file;
    public string Path => _path;

    ReplayRecorder(string path, ReplayFile file)
    {
        _path = path;
        _file = file;
        _store = new RecordingKeyValueStore(KeyValueStore.Current);
        KeyValueStore.Current = _store;
        _input = new RecordingInputSource(Input.Source);
        Input.SetSource(_input);
        UtcClock.Source = GameTimeClock(file.StartTicks);
    }

    /// <param name="driver">Who touches: <see cref="ReplayFile.Drivers"/>.</param>
    /// <param name="scene">The scene the first frame loads (player attempts start from it).</param>
    public static ReplayRecorder Begin(string path, string driver, string scene, int seed, int level = 0)
    {
        var file = new ReplayFile
        {
            Driver = driver,
            Scene = scene,
            Seed = seed,
            Level = Math.Max(0, level),
            SessionLevel = GameData.SessionLevel,
            StartTicks = UtcClock.NowTicks,
            Width = Screen.Width,
            Height = Screen.Height,
            Ads = Services.Ads.AdsSettings.AdModeOverride?.ToString(),
            Consent = Services.Ads.AdsSettings.ConsentModeOverride?.ToString(),
        };
        Engine.Random.GameRandom.InitState(seed);
        var recorder = new ReplayRecorder(path, file);
        FrameLoop.AddSystem(recorder);
        Log.Info($"Recording the attempt to {path}");
        return recorder;
    }

    /// <summary>The calendar clock of a recorded attempt: its start plus the game time, so a replay reads the same dates.</summary>
    public static Func<long> GameTimeClock(long startTicks)
        => () => startTicks + (long)Math.Round(Time.GameTimeExact * TimeSpan.TicksPerSecond);

    public override void EndFrame()
    {
        if (Done) return;
        if (!_gm.IsAlive()) _gm = SceneManager.ActiveScene?.FindComponentOfType<GameManager>(includeInactive: true);
        if (_gm.IsAlive() && OutcomeKnown(_gm)) Finish();
    }

    /// <summary>The level's outcome is booked (the same moment an autoplay run reports).</summary>
    public static bool OutcomeKnown(GameManager gm)
    {
        var level = gm.CurrentLevel;
        return level.IsAlive() && (level.forcedLevelComplete || gm.isProcessingLevelCompleted);
    }

    /// <summary>What the running level came to so far.</summary>
    public static ReplayOutcome Measure(GameManager gm, int frames, bool known)
    {
        var o = new ReplayOutcome { Frames = frames };
        var level = gm.IsAlive() ? gm.CurrentLevel : null;
        if (level.IsAlive())
        {
            o.TotalBalls = level.TotalBallsOnLevel;
            o.BallsInBucket = level.FinishBucket.IsAlive() ? level.FinishBucket.BallsCount : 0;
            o.Stars = level.starsCollected;
        }
        o.Result = !known ? "unfinished" : o.Stars > 0 ? "win" : "fail";
        return o;
    }

    /// <summary>Writes the file now (the outcome so far when the level has not ended) and stops recording.</summary>
    public bool Finish()
    {
        if (Done) return false;
        Done = true;
        _input.Recording = false;
        if (!_gm.IsAlive()) _gm = SceneManager.ActiveScene?.FindComponentOfType<GameManager>(includeInactive: true);
        bool known = _gm.IsAlive() && OutcomeKnown(_gm);
        _file.Outcome = Measure(_gm, _input.Frames.Count, known);
        if (_gm.IsAlive())
        {
            _file.Level = _gm.Data.GetCurrentLevel();
            _file.Config = _gm.LevelLoader?.GetCurrLvlString() ?? _file.Config;
        }
        _file.Store = new SortedDictionary<string, ReplayFile.StoredValue>(_store.Before, StringComparer.Ordinal);
        _file.SetFrames(_input.Frames);
        // The attempt is over: the store and the clock are the real ones again.
        if (KeyValueStore.Current == _store) KeyValueStore.Current = _store.Inner;
        UtcClock.Reset();
        try
        {
            _file.Save(_path);
            Log.Info($"Recorded the attempt ({_file.Outcome.Result}, {_file.Outcome.Stars} stars, {_file.Outcome.BallsInBucket} balls in the bucket, {_file.Outcome.Frames} frames) to {_path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The replay could not be written to '{_path}': {e.Message}");
            return false;
        }
    }

    /// <summary>Config string for a level the digger built (the loader is not on the game manager in the stand-in scene).</summary>
    internal void SetLevel(int level, string config)
    {
        _file.Level = level;
        _file.Config = config;
    }
}
