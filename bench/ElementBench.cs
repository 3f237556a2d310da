using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pebblix.Engine.Content;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Core;
using Pebblix.Game.Elements;
using Pebblix.Game.Levels;
using Pebblix.Game.Sim;

namespace Pebblix.Bench;

/// <summary>
/// Blasts and rockets through crowded ground, beside a plain dig frame on the same level: the bomb level
/// and the rocket level, their ground riddled with small holes (hundreds of pieces) and 200 active balls
/// rolling in it. "Dig" times 180 frames of one finger dragging through the ground; "BombBlast" the frames
/// from the one the bomb goes off in to a second later; "RocketRun" every frame of the rocket's run and
/// its explosion. Each returns its worst frame; p50, p99 and worst of the measured runs are printed.
///   dotnet run -c Release --project bench -- --filter '*ElementBench*'
/// </summary>
[WarmupCount(1)]
[IterationCount(Measured)]
public class ElementBench
{
    const int Measured = 3;
    const int Balls = 200;

    [Params("LevelBombs", "LevelRocket")]
    public string LevelName;

    HeadlessHost _host;
    Level _level;
    readonly List<double> _frameMs = new();
    static readonly Dictionary<string, List<double[]>> _runs = new();
    string _running;

    [IterationSetup]
    public void Setup()
    {
        _host?.Dispose();
        Screen.Set(540, 960);
        _host = new HeadlessHost();
        Pebblix.Game.GameBootstrap.Register();
        int index = Array.IndexOf(Templates.Load<LevelLoader>(LevelLoader.LevelsPath + "LevelLoader").Config.levels, LevelName);
        var store = Pebblix.Engine.Storage.KeyValueStore.Current;
        store.SetInt(GameData.KeyCurrentLevel, index);
        store.SetInt(GameData.KeyFirstBoot, 1);
        _level = AutoplayStage.BuildStandIn(index) ?? throw new InvalidOperationException($"{LevelName} could not be built");
        _host.Step(30);
        AutoplayStage.StartPlay();
        Crowd();
        _host.Step(60);
    }

    /// <summary>Small holes all over the ground away from the elements, and balls dropped into the upper ones.</summary>
    void Crowd()
    {
        var ground = _level.GroundController;
        float top = _level.startPoint.Position.Y;
        var keepClear = _level.GetComponentsInChildren<Bomb>().Select(b => b.Transform.Position)
            .Concat(_level.GetComponentsInChildren<Rocket>().Select(r => r.Transform.Position)).ToList();
        var holes = new List<Vector2>();
        for (float y = top - 1.2f; y > 0.6f; y -= 0.8f)
            for (float x = -2.8f; x <= 2.81f; x += 0.8f)
            {
                var p = new Vector2(x + (((int)(y * 10) & 1) == 0 ? 0f : 0.4f), y);
                if (keepClear.Any(k => Vector2.Distance(new Vector2(k.X, k.Y), p) < 1.1f) || !SolidAround(p, 0.6f)) continue;
                ground.CutHole(p, 0.3f);
                holes.Add(p);
            }
        _host.Step();
        var template = Templates.Load<Ball>("balls/Ball");
        var obj = new SceneObject("BenchSpawner");
        obj.Transform.SetParent(_level.Transform, false);
        var spawner = obj.AddComponent<BallSpawner>();
        spawner.ballTemplate = template;
        spawner.dontSpawnOnStart = true;
        spawner.radius = 0f;
        for (int i = 0; i < Balls; i++)
        {
            var p = holes[i % holes.Count];
            obj.Transform.Position = new Vector3(p.X, p.Y + (i / holes.Count) * 0.05f, 0f);
            spawner.LevelStart();
            spawner.SpawnBall(obj.Transform, 0.18f, 0.2f);
        }
    }

    int _collections;

    /// <summary>Ground all round the point: a hole cut there stays walled off from the level's own cavities.</summary>
    static bool SolidAround(Vector2 p, float r)
    {
        int mask = Pebblix.Engine.Physics.LayerMask.GetMask("Ground");
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            if (Pebblix.Engine.Physics.Physics2D.OverlapPoint(p + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, mask) == null) return false;
        }
        return Pebblix.Engine.Physics.Physics2D.OverlapPoint(p, mask) != null;
    }

    double Timed(int frames, Action<int> beforeStep = null)
    {
        var watch = new Stopwatch();
        double worst = 0;
        int before = GC.CollectionCount(1);
        for (int frame = 0; frame < frames; frame++)
        {
            beforeStep?.Invoke(frame);
            watch.Restart();
            _host.Step();
            double ms = watch.Elapsed.TotalMilliseconds;
            _frameMs.Add(ms);
            worst = Math.Max(worst, ms);
        }
        _collections = GC.CollectionCount(1) - before;
        return worst;
    }

    [Benchmark(Baseline = true)]
    [InvocationCount(1)]
    public double Dig()
    {
        _running = "dig";
        var input = _host.Input;
        return Timed(180, frame =>
        {
            var cam = Camera.Main;
            float x = MathF.Sin(frame * 0.05f) * 2.4f;
            float y = _level.startPoint.Position.Y - 2f - frame * 0.04f;
            var s = cam.WorldToScreenPoint(new Vector3(x, y, 0f));
            if (frame == 0) input.Down(0, new Vector2(s.X, s.Y));
            else if (frame == 179) input.Up(0);
            else input.Move(0, new Vector2(s.X, s.Y));
        });
    }

    [Benchmark]
    [InvocationCount(1)]
    public double BombBlast()
    {
        _running = "bomb";
        var blasts = _level.GetComponentsInChildren<Bomb>().Select(b => b.GetComponent<Explosion>()).Where(e => e != null).ToList();
        if (blasts.Count == 0) return 0;
        return Timed(60, frame => { if (frame == 0) blasts.ForEach(b => b.Explode()); });
    }

    [Benchmark]
    [InvocationCount(1)]
    public double RocketRun()
    {
        _running = "rocket";
        var rockets = _level.GetComponentsInChildren<Rocket>().ToList();
        if (rockets.Count == 0) return 0;
        rockets.ForEach(r => r.Ignite());
        float longest = rockets.Max(r => r.timeTillExplode);
        return Timed((int)(longest * 60f) + 30);
    }

    [IterationCleanup]
    public void IterationCleanup()
    {
        if (_frameMs.Count == 0) return;
        var run = _frameMs.OrderBy(x => x).ToArray();
        _frameMs.Clear();
        var key = $"{LevelName} {_running}";
        if (!_runs.TryGetValue(key, out var list)) _runs[key] = list = new List<double[]>();
        list.Add(run);
        Console.WriteLine($"// {key}: balls in play {GameManager.Instance.BallsManager?.ActiveBalls.Count ?? 0}, ground pieces {Component.FindAllOfType<Pebblix.Game.Ground.Ground>().Length}, gen-1 collections {_collections}; " +
                          FrameCosts.Summary(run));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _host = null;
        foreach (var (key, runs) in _runs.OrderBy(k => k.Key))
        {
            var sorted = FrameCosts.Measured(runs, Measured);
            if (sorted.Length == 0) continue;
            Console.WriteLine($"// {key} over the measured {sorted.Length} frames: {FrameCosts.Summary(sorted)}");
        }
        _runs.Clear();
    }
}
