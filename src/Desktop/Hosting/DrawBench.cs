using System.Diagnostics;
using Pebblix.Desktop.Rendering;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Sim;
using Raylib_cs;

namespace Pebblix.Desktop.Hosting;

/// <summary>
/// The drawing benchmark (--bench-draw), in one window, uncapped: a bare window that only clears and
/// swaps, the sandbox with 300 balls, and level 7 while its balls flow. Each prints frames per second
/// and the drawing's cost per frame (everything after the update, the buffer swap included), so its
/// ratio to the bare window's frame is the figure to watch.
/// </summary>
internal sealed class DrawBench
{
    const int SandboxBalls = 300;
    const int BenchLevel = 7;
    readonly GameView _view;
    readonly float _step;
    readonly int _frames;

    public DrawBench(GameView view, float fixedStep, int frames)
    {
        _view = view;
        _step = fixedStep;
        _frames = Math.Max(30, frames);
    }

    /// <param name="parts">Instead of the figures, where each scene's drawing time goes (<see cref="DrawBreakdown"/>).</param>
    public int Run(bool parts = false)
    {
        Raylib.SetTargetFPS(0);
        var bare = Measure("bare window", null, () => { Raylib.BeginDrawing(); Raylib.ClearBackground(Raylib_cs.Color.Black); Raylib.EndDrawing(); });

        void StartSandbox()
        {
            Sandbox.SandboxScene.Register(SandboxBalls);
            SceneManager.LoadScene(Sandbox.SandboxScene.Name);
            // The sandbox pours 24 balls a second: all 300 are in after 12.5 s.
            Advance(800);
        }
        void StartLevel()
        {
            AutoplayScenes.Register(BenchLevel);
            SceneManager.LoadScene(AutoplayScenes.Name);
            // From the release of the balls until most are in the bucket.
            Advance(300);
        }
        var sandbox = Scene($"sandbox, {SandboxBalls} balls", StartSandbox, bare, _frames, parts);
        var level = Scene($"level {BenchLevel}, mid-play", StartLevel, bare, Math.Min(_frames, 420), parts);
        return bare.Frames > 0 && sandbox.Frames > 0 && level.Frames > 0 ? 0 : 5;
    }

    // Each scene twice from the same start: drawn as the game draws it, then with the still world kept aside.
    Result Scene(string name, Action start, Result bare, int frames, bool parts)
    {
        bool layer = _view.Layer.Enabled;
        Result result = default;
        foreach (bool on in new[] { layer, !layer })
        {
            _view.Layer.Enabled = on;
            start();
            var label = on == layer ? name : on ? $"{name}, still layer" : $"{name}, no still layer";
            var r = parts ? Breakdown(label) : Measure(label, bare, Frame, frames);
            if (on == layer) result = r;
        }
        _view.Layer.Enabled = layer;
        return result;
    }

    Result Breakdown(string name)
    {
        new DrawBreakdown(_view, Math.Min(_frames, 200)).Run(name);
        return new Result(1, 0, 0);
    }

    readonly record struct Result(int Frames, double FrameMs, double DrawMs);

    double _updateMs, _updateCpuMs;

    void Frame()
    {
        var t = Stopwatch.GetTimestamp();
        double cpu = ProcessCpuClock.ThreadNowMs();
        FrameLoop.Tick(_step, _step);
        _updateMs = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        _updateCpuMs = ProcessCpuClock.ThreadNowMs() - cpu;
        _view.Render();
        _view.Swap();
    }

    // Game frames without drawing, to reach the moment that is measured.
    void Advance(int frames)
    {
        for (int i = 0; i < frames; i++) FrameLoop.Tick(_step, _step);
    }

    Result Measure(string name, Result? bare, Action frame, int frames = -1)
    {
        if (frames < 0) frames = _frames;
        // Warm-up: first uploads, shader variants, the JIT.
        for (int i = 0; i < 30; i++) frame();
        var total = new double[frames];
        var draw = new double[frames];
        int calls = 0, drawn = 0, culled = 0, rebakes = 0, baked = 0, moving = 0, copied = 0, rebuilt = 0;
        var all = Stopwatch.StartNew();
        double cpuStart = ProcessCpuClock.NowMs(), updateCpu = 0;
        for (int i = 0; i < frames; i++)
        {
            _updateMs = _updateCpuMs = 0;
            var t = Stopwatch.GetTimestamp();
            frame();
            total[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            draw[i] = total[i] - _updateMs;
            updateCpu += _updateCpuMs;
            calls += _view.World.DrawCalls;
            drawn += _view.World.RenderersDrawn;
            culled += _view.World.RenderersCulled;
            rebakes += _view.World.Batcher.Rebakes;
            baked += _view.World.Batcher.VerticesBaked;
            moving += _view.World.Batcher.Moving;
            if (_view.Layer.Current == StaticLayer.Mode.Copy) copied++;
            else if (_view.Layer.Current == StaticLayer.Mode.Rebuild) rebuilt++;
        }
        double seconds = all.Elapsed.TotalSeconds;
        double drawCpu = (ProcessCpuClock.NowMs() - cpuStart - updateCpu) / frames;
        double fps = frames / seconds;
        double frameAvg = total.Average(), drawAvg = draw.Average();
        Array.Sort(draw);
        double drawP99 = draw[Math.Clamp((int)Math.Ceiling(frames * 0.99) - 1, 0, frames - 1)];
        var line = $"bench-draw: {name,-22} {fps,7:0.0} fps  frame {frameAvg,6:0.00} ms  draw {drawAvg,6:0.00} ms (p99 {drawP99:0.00}, processor {drawCpu:0.00} ms)";
        if (bare is { } b && b.FrameMs > 0)
            line += $"  draw/bare {drawAvg / b.FrameMs:0.00}x  {calls / (double)frames:0} calls, {drawn / (double)frames:0} drawn, {culled / (double)frames:0} culled a frame";
        if (bare != null)
            line += $"; {moving / frames} moving, {baked / frames} vertices and {rebakes / (double)frames:0.0} bands baked a frame"
                + $"; still world copied in {copied * 100.0 / frames:0}% of frames, redrawn aside in {rebuilt * 100.0 / frames:0}%";
        Console.WriteLine(line);
        return new Result(frames, frameAvg, drawAvg);
    }
}
