using System.Diagnostics;
using System.Runtime.InteropServices;
using Pebblix.Desktop.Rendering;
using Raylib_cs;

namespace Pebblix.Desktop.Hosting;

/// <summary>
/// Where a scene's drawing time goes (--bench-draw-parts), the game held on one frame so every frame
/// draws the same picture. First each piece timed on its own, the GPU waited for after each (software
/// GL renders on worker threads, so without the wait a piece's cost shows up in a later one); then the
/// whole frame with one piece left out at a time, in interleaved rounds, which is the cost the piece
/// adds when nothing waits. Medians throughout: the machine may be shared.
/// </summary>
internal sealed class DrawBreakdown
{
    const int Rounds = 7;
    readonly GameView _view;
    readonly int _frames;

    public DrawBreakdown(GameView view, int frames)
    {
        _view = view;
        _frames = Math.Max(20, frames);
    }

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    static extern void GlFinish();

    static bool _canFinish = true;

    static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        if (!_canFinish) return;
        try { GlFinish(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _canFinish = false; }
    }

    public void Run(string name)
    {
        for (int i = 0; i < 30; i++) DrawFrame(); // warm-up; moving renderers settle into their bands
        Pieces(name);
        LeftOut(name);
    }

    void DrawFrame()
    {
        _view.Render();
        _view.Swap();
    }

    void Pieces(string name)
    {
        var order = new List<string>();
        var times = new Dictionary<string, (List<double> Wall, List<double> Cpu)>();
        long last = 0;
        double lastCpu = 0;
        void Add(string piece)
        {
            Finish();
            long now = Stopwatch.GetTimestamp();
            double cpu = ProcessCpuClock.NowMs();
            if (!times.TryGetValue(piece, out var lists)) { times[piece] = lists = (new List<double>(), new List<double>()); order.Add(piece); }
            lists.Wall.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            lists.Cpu.Add(cpu - lastCpu);
            last = Stopwatch.GetTimestamp();
            lastCpu = ProcessCpuClock.NowMs();
        }
        _view.PieceDrawn = Add;
        for (int i = 0; i < _frames; i++)
        {
            Finish();
            last = Stopwatch.GetTimestamp();
            lastCpu = ProcessCpuClock.NowMs();
            _view.Render();
            _view.Swap();
            Add("swap");
        }
        _view.PieceDrawn = null;
        double sum = order.Sum(p => Median(times[p].Wall)), sumCpu = order.Sum(p => Median(times[p].Cpu));
        Console.WriteLine($"bench-draw-parts: {name}: pieces, each waited for (median of {_frames} frames; sum {sum:0.00} ms, processor {sumCpu:0.00} ms)");
        foreach (var p in order) Console.WriteLine($"bench-draw-parts:   {p,-14} {Median(times[p].Wall),6:0.00} ms  processor {Median(times[p].Cpu),6:0.00} ms");
    }

    void LeftOut(string name)
    {
        var cases = new (string Name, WorldParts World, bool UI, bool Layer)[]
        {
            ("whole frame", WorldParts.All, true, false),
            ("with still layer", WorldParts.All, true, true),
            ("no spheres", WorldParts.All & ~WorldParts.Spheres, true, false),
            ("no batches", WorldParts.All & ~WorldParts.Batches, true, false),
            ("no blended", WorldParts.All & ~WorldParts.Blended, true, false),
            ("no particles", WorldParts.All & ~(WorldParts.Particles | WorldParts.Sprites), true, false),
            ("no lines, texts", WorldParts.All & ~(WorldParts.Lines | WorldParts.Texts), true, false),
            ("no UI", WorldParts.All, false, false),
            ("no world", WorldParts.None, true, false),
            ("clear only", WorldParts.None, false, false),
        };
        bool layer = _view.Layer.Enabled;
        var results = cases.Select(_ => new List<double>()).ToArray();
        var cpus = cases.Select(_ => new List<double>()).ToArray();
        int frames = Math.Max(20, _frames / 4);
        for (int round = 0; round < Rounds; round++)
        {
            for (int c = 0; c < cases.Length; c++)
            {
                _view.World.Parts = cases[c].World;
                _view.DrawsUI = cases[c].UI;
                _view.Layer.Enabled = cases[c].Layer;
                // Two frames: a change of parts is a change of the still picture, drawn aside the frame after.
                DrawFrame();
                DrawFrame();
                var t = Stopwatch.GetTimestamp();
                double cpu = ProcessCpuClock.NowMs();
                for (int i = 0; i < frames; i++) DrawFrame();
                results[c].Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds / frames);
                cpus[c].Add((ProcessCpuClock.NowMs() - cpu) / frames);
            }
        }
        _view.World.Parts = WorldParts.All;
        _view.DrawsUI = true;
        _view.Layer.Enabled = layer;
        double whole = Median(results[0]), wholeCpu = Median(cpus[0]);
        Console.WriteLine($"bench-draw-parts: {name}: frame with a piece left out (median of {Rounds} rounds of {frames} frames)");
        for (int c = 0; c < cases.Length; c++)
        {
            double m = Median(results[c]), mc = Median(cpus[c]);
            var saves = c == 0 ? "" : $"  saves {whole - m,5:0.00} ms, processor {wholeCpu - mc,5:0.00} ms";
            Console.WriteLine($"bench-draw-parts:   {cases[c].Name,-16} {m,6:0.00} ms  processor {mc,6:0.00} ms{saves}");
        }
    }

    static double Median(List<double> values)
    {
        var a = values.ToArray();
        Array.Sort(a);
        return a.Length == 0 ? 0 : a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) * 0.5;
    }
}
