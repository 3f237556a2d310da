using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pebblix.Engine.Content;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Core;
using Pebblix.Game.Ground;
using Pebblix.Game.Sim;

namespace Pebblix.Bench;

/// <summary>
/// A level in play: the first level with a shaft dug to the bucket, 300 more active balls poured into
/// it to pile up in the bucket, and five fingers digging the ground on both sides through the dig input,
/// for 300 frames. Each frame is timed; the median and the 99th percentile over the measured iterations
/// (the last three: BenchmarkDotNet's jitting and warm-up runs come first) are printed at the end.
///   dotnet run -c Release --project bench -- --filter '*LevelBench*'
/// </summary>
[WarmupCount(1)]
[IterationCount(Measured)]
public class LevelBench
{
    const int Frames = 300;
    const int ExtraBalls = 300;
    const int Measured = 3;

    HeadlessHost _host;
    Ball _ballTemplate;
    readonly List<double> _frameMs = new(Frames);
    static readonly List<double[]> _runs = new();

    [IterationSetup]
    public void Setup()
    {
        _host?.Dispose();
        Screen.Set(540, 960);
        _host = new HeadlessHost();
        Pebblix.Game.GameBootstrap.Register();
        KeyValueStoreLevel(0);
        var level = AutoplayStage.BuildStandIn(0) ?? throw new InvalidOperationException("level 0 could not be built");
        _host.Step(30);
        AutoplayStage.StartPlay();

        // A shaft from the machine to the bucket.
        var ground = level.GroundController;
        float top = level.startPoint.Position.Y;
        for (float x = -0.9f; x <= 0.91f; x += 0.9f) ground.CutLine(new Vector2(x, top + 0.5f), new Vector2(x, -9.5f), 0.6f);
        _host.Step();

        // 300 more balls in the shaft, a few rows a frame, falling into the bucket.
        _ballTemplate = Templates.Load<Ball>("balls/Ball");
        var spawnerObj = new SceneObject("BenchSpawner");
        spawnerObj.Transform.SetParent(level.Transform, false);
        var spawner = spawnerObj.AddComponent<BallSpawner>();
        spawner.ballTemplate = _ballTemplate;
        spawner.dontSpawnOnStart = true;
        spawner.radius = 0f;
        int made = 0;
        while (made < ExtraBalls)
        {
            for (int row = 0; row < 2 && made < ExtraBalls; row++)
                for (int col = 0; col < 6 && made < ExtraBalls; col++, made++)
                {
                    spawnerObj.Transform.Position = new Vector3(-1.05f + col * 0.42f, top - 1f - row * 0.42f, 0f);
                    spawner.LevelStart(); // count is 0: only takes the parent
                    spawner.SpawnBall(spawnerObj.Transform, 0.2f, 0.35f);
                }
            _host.Step(3);
        }
        // Let the first of them reach the bucket.
        _host.Step(60);
    }

    static void KeyValueStoreLevel(int index)
    {
        var store = Pebblix.Engine.Storage.KeyValueStore.Current;
        store.SetInt(GameData.KeyCurrentLevel, index);
        store.SetInt(GameData.KeyFirstBoot, 1);
    }

    [Benchmark]
    [InvocationCount(1)]
    public double BallsPilingFiveFingersDigging()
    {
        var input = _host.Input;
        var watch = new Stopwatch();
        double worst = 0;
        for (int frame = 0; frame < Frames; frame++)
        {
            var cam = Camera.Main;
            for (int f = 0; f < 5; f++)
            {
                // Lanes on both sides of the shaft, each finger sweeping up and down its own lane.
                float lane = f < 3 ? -2.8f + f * 0.55f : 1.7f + (f - 3) * 0.9f;
                float x = lane + MathF.Sin(frame * 0.07f + f) * 0.35f;
                float y = -4f + MathF.Sin(frame * 0.02f + f * 0.9f) * 4.2f;
                var s = cam.WorldToScreenPoint(new Vector3(x, y, 0f));
                if (frame == 0) input.Down(f, new Vector2(s.X, s.Y));
                else if (frame == Frames - 1) input.Up(f);
                else input.Move(f, new Vector2(s.X, s.Y));
            }
            watch.Restart();
            _host.Step();
            double ms = watch.Elapsed.TotalMilliseconds;
            _frameMs.Add(ms);
            worst = Math.Max(worst, ms);
        }
        return worst;
    }

    [IterationCleanup]
    public void IterationCleanup()
    {
        var gm = GameManager.Instance;
        int active = gm.BallsManager?.ActiveBalls.Count ?? 0;
        int inBucket = gm.CurrentLevel?.FinishBucket?.BallsCount ?? 0;
        var run = _frameMs.OrderBy(x => x).ToArray();
        _frameMs.Clear();
        _runs.Add(run);
        Console.WriteLine($"// balls in play {active}, in the bucket {inBucket}, ground pieces {Component.FindAllOfType<Pebblix.Game.Ground.Ground>().Length}; " +
                          "this run " + FrameCosts.Summary(run));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _host = null;
        if (_runs.Count == 0) return;
        var sorted = FrameCosts.Measured(_runs, Measured);
        _runs.Clear();
        Console.WriteLine($"// Level frame cost over the measured {sorted.Length} frames: {FrameCosts.Summary(sorted)}");
    }
}
