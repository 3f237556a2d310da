using System.Diagnostics;
using Pebblix.Engine;
using Pebblix.Engine.Content;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Storage;
using Pebblix.Game.Core;
using Pebblix.Game.Levels;

namespace Pebblix.Game.Sim;

/// <summary>
/// Plays one level headless: builds level N (in the main scene when there is one, else in the
/// stand-in scene), starts play without a tap, lets the <see cref="AutoDigger"/> dig, and runs until
/// the level reports its outcome or the frame limit is hit, timing every frame.
/// </summary>
public sealed class AutoplayRunner
{
    public const string MainSceneName = "MainScene";

    public int LevelIndex;
    public int MaxFrames = 60 * 180;
    public float FrameTime = 1f / 60f;
    public bool Dig = true;
    /// <summary>Use the main scene when it exists; false always builds the stand-in scene.</summary>
    public bool UseMainScene = true;

    /// <summary>Seeds the random stream before the level is staged (the engine reset's seed otherwise).</summary>
    public int? Seed;
    /// <summary>Records the attempt to this file, the digger's cuts made as touches through the input system.</summary>
    public string RecordPath;

    /// <summary>Called before every frame with the frame number (scripted touches, extra load).</summary>
    public Action<int> BeforeFrame;

    /// <summary>Frames after the build that count as the start of play.</summary>
    const int StartFrames = 120;

    public HeadlessHost Host { get; private set; }
    public AutoplayDirector Director { get; private set; }
    public bool UsedMainScene { get; private set; }

    /// <summary>Runs in a fresh headless host of its own (the engine is reset before and after).</summary>
    public AutoplayResult Run()
    {
        using var host = new HeadlessHost(FrameTime, emptyScene: true);
        return RunIn(host);
    }

    /// <summary>Runs in <paramref name="host"/>, which the caller owns (tests read the scene afterwards).</summary>
    public AutoplayResult RunIn(HeadlessHost host)
    {
        Host = host;
        if (Screen.Width <= 0 || Screen.Height <= 0) Screen.Set(540, 960);
        int index = Math.Max(0, LevelIndex);
        int seed = Seed ?? Engine.Random.GameRandom.ResetSeed;
        Engine.Random.GameRandom.InitState(seed);
        var recorder = RecordPath != null ? Replays.ReplayRecorder.Begin(RecordPath, Replays.ReplayFile.Drivers.Digger, null, seed, index) : null;
        Director = Stage(index);
        if (recorder != null) Director.DigTouches = host.Input;

        var result = new AutoplayResult { Level = index };
        var times = new List<double>(MaxFrames);
        var sw = new Stopwatch();
        int frames = 0, buildFrame = -1, collectedFrame = -1;
        bool reported = false;
        while (frames < MaxFrames)
        {
            BeforeFrame?.Invoke(frames);
            sw.Restart();
            host.Step();
            sw.Stop();
            times.Add(sw.Elapsed.TotalMilliseconds);
            // The level's build asks for a collection a few frames on, behind the fade.
            if (FrameLoop.CollectionAskedInFrame == Time.FrameCount && buildFrame < 0) buildFrame = frames;
            if (FrameLoop.CollectedInFrame == Time.FrameCount && buildFrame >= 0 && collectedFrame < 0) collectedFrame = frames;
            frames++;
            if (Director.BuildFailed) break;
            if (Director.PlayStarted && AutoplayStage.Reported())
            {
                reported = true;
                break;
            }
        }

        recorder?.Finish();
        var level = GameManager.Instance.CurrentLevel;
        if (level.IsAlive())
        {
            result.TotalBalls = level.TotalBallsOnLevel;
            result.BallsInBucket = level.FinishBucket.IsAlive() ? level.FinishBucket.BallsCount : 0;
            result.Stars = level.starsCollected;
            result.BallsDestroyed = level.Context.BallsDestroyedByHazards;
        }
        result.Outcome = !level.IsAlive() ? "no-level" : !reported ? "timeout" : result.Stars > 0 ? "win" : "fail";
        result.Frames = frames;
        result.Config = Component.FindAllOfType<LevelLoader>(true).Select(l => l.GetCurrLvlString()).FirstOrDefault(c => c != null);
        if (times.Count > 0)
        {
            int build = buildFrame >= 0 ? buildFrame : times.IndexOf(times.Max());
            int covered = Math.Max(build, collectedFrame);
            result.BuildMs = Math.Round(times[build], 3);
            result.CoverMs = covered > build ? Math.Round(times.Skip(build + 1).Take(covered - build).Max(), 3) : 0;
            var start = times.Skip(covered + 1).Take(StartFrames).ToList();
            start.Sort();
            result.StartP99Ms = Percentile(start, 0.99);
        }
        times.Sort();
        result.P50Ms = Percentile(times, 0.5);
        result.P99Ms = Percentile(times, 0.99);
        return result;
    }

    /// <summary>Prepares the store and the scene for level <paramref name="index"/> and adds the director.</summary>
    AutoplayDirector Stage(int index)
    {
        var store = KeyValueStore.Current;
        store.SetInt(GameData.KeyCurrentLevel, index);
        // A first launch: the game starts the level by itself, without a tap and without a heart.
        store.SetInt(GameData.KeyFirstBoot, 0);

        UsedMainScene = false;
        if (UseMainScene && ContentSystem.Exists("scenes/" + MainSceneName + ".json"))
        {
            try
            {
                SceneManager.LoadScene(MainSceneName);
                UsedMainScene = true;
            }
            catch (Exception e)
            {
                Log.Warning($"Main scene could not be loaded ({e.Message}); playing in the stand-in scene");
                SceneManager.CreateEmpty("Autoplay");
            }
        }
        var director = new SceneObject("AutoplayDirector").AddComponent<AutoplayDirector>();
        director.LevelIndex = index;
        director.BuildStandIn = !UsedMainScene;
        director.Dig = Dig;
        return director;
    }

    static double Percentile(List<double> sorted, double q)
    {
        if (sorted.Count == 0) return 0;
        int i = (int)Math.Ceiling(q * sorted.Count) - 1;
        return Math.Round(sorted[Math.Clamp(i, 0, sorted.Count - 1)], 3);
    }
}
