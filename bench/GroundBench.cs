using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Clipper2Lib;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Ground;
using GroundPiece = Pebblix.Game.Ground.Ground;

namespace Pebblix.Bench;

/// <summary>
/// Digging costs. DigCapsule: one dig capsule through two strips, end to end (overlap query, capsule
/// outline, clipping, meshes, colliders), against ClipperDifferenceOnly: the library's difference of the
/// same capsule from the same two outlines. FiveFingers: five fingers dragging over a full column for
/// 600 frames through the frame loop; the worst frame is printed at the end.
///   dotnet run -c Release --project bench -- --filter '*GroundBench*'
/// </summary>
[MemoryDiagnoser]
public class GroundBench
{
    // About a level's worth of pieces in the world: the overlap query syncs every collider first.
    const int Pool = 20;
    const float StripHeight = 1.1618f;

    HeadlessHost _host;
    GroundController[] _controllers;
    int _next;
    Vector2 _from, _to;
    Paths64 _stripA, _stripB, _capsule;
    static double _worstFrameMs;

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

    // Many independent pairs of strips, far apart, so every invocation cuts untouched ground.
    [IterationSetup(Target = nameof(DigCapsule))]
    public void SetupPairs()
    {
        _host?.Dispose();
        _host = new HeadlessHost();
        _controllers = new GroundController[Pool];
        for (int i = 0; i < Pool; i++)
        {
            var obj = new SceneObject("Level " + i);
            obj.Transform.Position = new Vector3(0f, i * 3f, 0f);
            var c = obj.AddComponent<GroundController>();
            c.SpawnGround(Strip(i * 3f));
            c.SpawnGround(Strip(i * 3f + StripHeight));
            _controllers[i] = c;
        }
        _next = 0;
    }

    [Benchmark(OperationsPerInvoke = 1)]
    [InvocationCount(Pool)]
    public void DigCapsule()
    {
        int i = _next++;
        var offset = new Vector2(0f, i * 3f);
        _controllers[i].CutLine(From + offset, To + offset, 0.6f);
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
            worst = Math.Max(worst, watch.Elapsed.TotalMilliseconds);
        }
        _worstFrameMs = Math.Max(_worstFrameMs, worst);
        return worst;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _host = null;
        if (_worstFrameMs > 0) Console.WriteLine($"// Worst frame of five fingers digging: {_worstFrameMs:0.000} ms");
    }

    static GroundPath Strip(float y0)
    {
        var pts = GroundOutlines.DefaultInitialPath(StripHeight);
        for (int i = 0; i < pts.Length; i++) pts[i].Y += y0;
        return Pebblix.Game.Utils.Convert.ToGroundPath(pts);
    }
}
