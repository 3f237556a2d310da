using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Core;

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
    readonly List<double> _frameMs = new(Frames);
    static readonly List<double[]> _runs = new();

    [IterationSetup]
    public void Setup()
    {
        _host?.Dispose();
        Screen.Set(540, 960);
        _host = new HeadlessHost();
        PouredLevel.Build(_host, ExtraBalls);
        // Let the first of them reach the bucket.
        _host.Step(60);
    }

    [Benchmark]
    [InvocationCount(1)]
    public double BallsPilingFiveFingersDigging()
    {
        var watch = new Stopwatch();
        double worst = 0;
        for (int frame = 0; frame < Frames; frame++)
        {
            PouredLevel.MoveFingers(_host, frame, Frames);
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
