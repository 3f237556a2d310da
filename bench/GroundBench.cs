using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Clipper2Lib;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Ground;

namespace Pebblix.Bench;

/// <summary>
/// Digging costs.
/// DigCapsule: one dig capsule through two strips, end to end (overlap query, capsule outline, clipping,
/// meshes, colliders), against ClipperDifferenceOnly: the library's difference of the same capsule from
/// the same two outlines. A cut hands the pieces' new edges to the physics, which files them into its
/// broad phase when it next needs them (its step, a ray cast); DigCapsuleAndEdges includes that too.
/// DigCapsuleCrowded: the same cut with 600 pieces in the world (a long level dug to bits).
/// FiveFingers: five fingers dragging over a full column for 600 frames through the frame loop and the
/// real dig input; the worst frames are printed at the end.
///   dotnet run -c Release --project bench -- --filter '*GroundBench*'
/// Run FiveFingers on its own to see the first digging after the level build in a fresh process.
/// </summary>
[MemoryDiagnoser]
public class GroundBench
{
    // About a level's worth of pieces in the world.
    const int Pool = 20;
    const int CrowdedPool = 300;
    const float StripHeight = 1.1618f;

    HeadlessHost _host;
    GroundController[] _controllers;
    int _next;
    Paths64 _stripA, _stripB, _capsule;

    // The capsule: a short stroke crossing the line between the two strips.
    static readonly Vector2 From = new(-0.4f, StripHeight - 0.35f);
    static readonly Vector2 To = new(0.3f, StripHeight + 0.4f);

    [GlobalSetup(Target = nameof(ClipperDifferenceOnly))]
    public void SetupClipper()
    {
        _stripA = new Paths64 { GroundClipping.ToPath64(Strip(0f)) };
        _stripB = new Paths64 { GroundClipping.ToPath64(Strip(StripHeight)) };
        var capsule = GroundClipping.CapsuleOutline(GroundOutlines.CirclePath(From, 0.6f), GroundOutlines.CirclePath(To, 0.6f), GroundOutlines.CapsuleBand(From, To, 0.6f));
        _capsule = new Paths64 { GroundClipping.ToPath64(capsule) };
    }

    [Benchmark(Baseline = true)]
    public int ClipperDifferenceOnly()
    {
        var a = Clipper.Difference(_stripA, _capsule, FillRule.EvenOdd);
        var b = Clipper.Difference(_stripB, _capsule, FillRule.EvenOdd);
        return a.Count + b.Count;
    }

    // ----- one capsule -----

    // The baseline runs a hundred thousand times an iteration and is measured fully compiled; the cut
    // runs a handful of times an iteration, so it is brought to the same state first, as it is in a game
    // after the first strokes.
    [GlobalSetup(Targets = new[] { nameof(DigCapsule), nameof(DigCapsuleAndEdges) })]
    public void WarmDig() => Warm(Pool);

    [GlobalSetup(Target = nameof(DigCapsuleCrowded))]
    public void WarmCrowded() => Warm(CrowdedPool);

    void Warm(int pool)
    {
        for (int round = 0; round < Math.Max(4, 3000 / pool); round++)
        {
            BuildPairs(pool);
            for (int i = 0; i < pool; i++) DigCapsuleAndEdges();
        }
    }

    // Many independent pairs of strips, far apart, so every invocation cuts untouched ground.
    [IterationSetup(Targets = new[] { nameof(DigCapsule), nameof(DigCapsuleAndEdges) })]
    public void SetupPairs() => BuildPairs(Pool);

    [IterationSetup(Target = nameof(DigCapsuleCrowded))]
    public void SetupCrowded() => BuildPairs(CrowdedPool);

    void BuildPairs(int pool)
    {
        _host?.Dispose();
        _host = new HeadlessHost();
        _controllers = new GroundController[pool];
        for (int i = 0; i < pool; i++)
        {
            var obj = new SceneObject("Level " + i);
            obj.Transform.Position = new Vector3(0f, i * 3f, 0f);
            var c = obj.AddComponent<GroundController>();
            c.SpawnGround(Strip(i * 3f));
            c.SpawnGround(Strip(i * 3f + StripHeight));
            _controllers[i] = c;
        }
        // The pieces' edges are in the broad phase before the first cut, as after any physics step.
        Physics2D.SyncTransforms();
        _next = 0;
    }

    [Benchmark(OperationsPerInvoke = 1)]
    [InvocationCount(Pool)]
    public void DigCapsule() => Cut();

    [Benchmark(OperationsPerInvoke = 1)]
    [InvocationCount(Pool)]
    public void DigCapsuleAndEdges()
    {
        Cut();
        Physics2D.SyncTransforms();
    }

    [Benchmark(OperationsPerInvoke = 1)]
    [InvocationCount(CrowdedPool)]
    public void DigCapsuleCrowded() => Cut();

    void Cut()
    {
        int i = _next++;
        var offset = new Vector2(0f, i * 3f);
        _controllers[i].CutLine(From + offset, To + offset, 0.6f);
    }

    // ----- five fingers -----

    static readonly List<double> _worstFrames = new();
    static readonly List<double> _frameTimes = new();

    // The game's boot: a tap starts the game (the touch input has run before any digging), then the
    // first level is built, which warms the dig path up, and is on screen for half a second of frames at
    // 60 a second before the fingers come down.
    [GlobalSetup(Target = nameof(FiveFingers))]
    public void Boot()
    {
        _worstFrames.Clear();
        _frameTimes.Clear();
        Screen.Set(540, 960);
        using (var boot = new HeadlessHost())
        {
            var at = new Vector2(270f, 900f);
            boot.Input.Down(0, at);
            boot.Step();
            boot.Input.Move(0, at + new Vector2(3f, 2f));
            boot.Step();
            boot.Input.Up(0);
            boot.Step();
        }
        SetupColumn();
        var pace = Stopwatch.StartNew();
        for (int frame = 1; frame <= 30; frame++)
        {
            _host.Step();
            while (pace.Elapsed.TotalSeconds < frame / 60.0) Thread.Sleep(1);
        }
    }

    [IterationSetup(Target = nameof(FiveFingers))]
    public void SetupColumn()
    {
        _host?.Dispose();
        Screen.Set(540, 960);
        _host = new HeadlessHost();
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0f, 6f, -12f);
        cam.AddComponent<Camera>().FieldOfView = DigScene.VerticalFieldOfView(35f, 540, 960);
        new SceneObject("StartPoint");
        // The main scene's dig sound, made when the scene loads.
        new SceneObject("DigLoopManager").AddComponent<DigLoopManager>();
        var level = new SceneObject("Level");
        var controller = level.AddComponent<GroundController>();
        controller.InitGrounds(2f);
        _host.Step();
    }

    [Benchmark]
    [InvocationCount(1)]
    public double FiveFingers()
    {
        var cam = Camera.Main;
        var input = _host.Input;
        var watch = new Stopwatch();
        double worst = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            for (int f = 0; f < 5; f++)
            {
                // Each finger zig-zags down and up its own lane of the column, about 0.12 units a frame.
                float t = frame / 600f;
                float x = -2.8f + f * 1.4f + MathF.Sin(frame * 0.09f + f) * 0.6f;
                float y = 5.4f + MathF.Sin(t * MathF.PI * 4f + f * 0.7f) * 5.2f;
                var s = cam.WorldToScreenPoint(new Vector3(x, y, 0f));
                if (frame == 0) input.Down(f, new Vector2(s.X, s.Y));
                else if (frame == 599) input.Up(f);
                else input.Move(f, new Vector2(s.X, s.Y));
            }
            watch.Restart();
            _host.Step();
            double ms = watch.Elapsed.TotalMilliseconds;
            _frameTimes.Add(ms);
            worst = Math.Max(worst, ms);
        }
        _worstFrames.Add(worst);
        return worst;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _host = null;
        if (_worstFrames.Count == 0) return;
        var sorted = _worstFrames.OrderBy(x => x).ToArray();
        int over = _frameTimes.Count(ms => ms >= 4.0);
        Console.WriteLine($"// Five fingers digging, {_worstFrames.Count} runs of 600 frames: worst frame {sorted[^1]:0.000} ms, " +
                          $"median of the runs' worst {sorted[sorted.Length / 2]:0.000} ms, first run after the level build {_worstFrames[0]:0.000} ms, " +
                          $"average frame {_frameTimes.Average():0.000} ms, frames of 4 ms or more: {over} of {_frameTimes.Count}");
        var slowest = _frameTimes.Select((ms, i) => (ms, i)).OrderByDescending(x => x.ms).Take(8).Select(x => $"run {x.i / 600} frame {x.i % 600}: {x.ms:0.00} ms");
        Console.WriteLine("// Slowest frames: " + string.Join(", ", slowest));
    }

    static GroundPath Strip(float y0)
    {
        var pts = GroundOutlines.DefaultInitialPath(StripHeight);
        for (int i = 0; i < pts.Length; i++) pts[i].Y += y0;
        return Pebblix.Game.Utils.Convert.ToGroundPath(pts);
    }
}
