using System.Diagnostics;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Finish;

namespace Pebblix.Bench;

/// <summary>
/// The level benchmark's scene played in plain runs, with what each frame did besides its time: bytes
/// allocated and collections run. Prints the frame-cost distribution of the warm runs and the slowest
/// frames with their collections, so a spike can be told from a pause. With --no-dig the fingers stay
/// up: what the pile and the level cost, and allocate, without cuts; --series lists the first warm run
/// frame by frame (awake and frozen balls, contacts, whether the impact pass ran); after the
/// distribution comes where the time goes, by physics part, for all frames and the slowest ones, and
/// --hash prints a hash of the world after each run (two builds that agree simulated the same). The
/// main thread's processor time over the measured frames is printed next to their wall time.
///   dotnet run -c Release --project bench -- level-frames [runs, default 8] [--no-dig] [--series] [--hash]
/// </summary>
static class LevelFrames
{
    public const string Command = "level-frames";
    const int Frames = 300, ExtraBalls = 300, WarmUpRuns = 2;

    record struct Frame(int Run, int Index, double Ms, long Bytes, int Gen0, int Gen1, int Gen2, int Awake, int Frozen, bool Impact, int Touching, int Apart, double[] Parts);

    // The physics step's parts (ours around Aether's, Aether's own timings of its step and the pairs our
    // broad phase found in it), then the rest of the frame (game logic, digging).
    static readonly string[] PartNames = { "sync", "(new outlines)", "sweep", "world.step", "(collide", "solve", "impact", "first pairs)", "(pair search", "pair making)", "pairs found", "after", "scan", "dispatch", "rest of frame" };

    static double[] Parts(double frameMs)
    {
        var sys = PhysicsSystem.Instance;
        var t = sys.Times;
        var w = sys.World;
        var bp = (NarrowBroadPhase)w.ContactManager.BroadPhase;
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        // Aether turns stopwatch ticks into TimeSpan ticks as if they were the same unit.
        double Aether(TimeSpan span) => Ms(span.Ticks);
        var p = new[] { Ms(t.Sync), Ms(t.Shapes), Ms(t.Sweep), Ms(t.Step), Aether(w.ContactsUpdateTime), Aether(w.SolveUpdateTime),
            Aether(w.ContinuousPhysicsTime), Aether(w.NewContactsTime), Ms(bp.SearchTicks), Ms(bp.ReportTicks), bp.PairsReported,
            Ms(t.After), Ms(t.Scan), Ms(t.Dispatch), 0 };
        bp.SearchTicks = bp.ReportTicks = bp.PairsReported = 0;
        p[^1] = frameMs - p[0] - p[2] - p[3] - p[11] - p[12] - p[13];
        return p;
    }

    public static void Run(string[] args)
    {
        int runs = args.Length > 1 && int.TryParse(args[1], out var n) ? Math.Max(1, n) : 8;
        bool dig = !args.Contains("--no-dig");
        var frames = new List<Frame>();
        double cpuMs = 0;
        for (int run = 0; run < WarmUpRuns + runs; run++)
        {
            Screen.Set(540, 960);
            using var host = new HeadlessHost();
            PouredLevel.Build(host, ExtraBalls);
            host.Step(60);
            for (int i = 0; i < Frames; i++)
            {
                if (dig) PouredLevel.MoveFingers(host, i, Frames);
                Parts(0); // clears the pair counts of the frames before
                int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                double cpu = ThreadCpu.Ms();
                long t = Stopwatch.GetTimestamp();
                host.Step();
                double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                if (run >= WarmUpRuns) cpuMs += ThreadCpu.Ms() - cpu;
                bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                CountContacts(out int touching, out int apart);
                if (run >= WarmUpRuns)
                    frames.Add(new Frame(run - WarmUpRuns, i, ms, bytes,
                        GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2,
                        AwakeDynamicBodies(), Component.FindAnyOfType<BallsCounter>()?.FrozenCount ?? 0,
                        PhysicsSystem.Instance.ImpactPassUsed, touching, apart, Parts(ms)));
            }
            if (args.Contains("--hash")) Console.WriteLine($"run {run}: world hash {WorldHash.Of():x16}");
        }
        var sortedMs = frames.Select(f => f.Ms).OrderBy(x => x).ToArray();
        var bytesSorted = frames.Select(f => (double)f.Bytes).OrderBy(x => x).ToArray();
        Console.WriteLine($"{runs} warm runs, {frames.Count} frames: {FrameCosts.Summary(sortedMs)}, p90 {FrameCosts.Percentile(sortedMs, 0.9):0.000} ms");
        // Time on this thread's clock: what the frames cost without the time other processes took the core.
        if (cpuMs > 0) Console.WriteLine($"this thread's processor time: {cpuMs / frames.Count:0.000} ms a frame, wall {frames.Sum(f => f.Ms) / frames.Count:0.000} ms");
        Console.WriteLine($"allocated a frame: median {FrameCosts.Percentile(bytesSorted, 0.5):0} B, p99 {FrameCosts.Percentile(bytesSorted, 0.99):0} B, " +
                          $"most {bytesSorted[^1]:0} B, in all {frames.Sum(f => f.Bytes) / 1024.0:0} KB");
        Console.WriteLine($"collections: gen0 {frames.Sum(f => f.Gen0)}, gen1 {frames.Sum(f => f.Gen1)}, gen2 {frames.Sum(f => f.Gen2)}");
        double[] edges = { 0.25, 0.5, 0.75, 1, 1.5, 2, 3, 5, 10 };
        Console.Write("frames up to");
        double lower = 0;
        foreach (var e in edges.Append(double.PositiveInfinity))
        {
            int c = sortedMs.Count(x => x > lower && x <= e);
            Console.Write(double.IsInfinity(e) ? $"  more {c}" : $"  {e} ms: {c}");
            lower = e;
        }
        Console.WriteLine();
        if (args.Contains("--series"))
            foreach (var f in frames.Where(f => f.Run == 0)) Console.WriteLine($"frame {f.Index,3} {f.Ms,7:0.000} ms {f.Bytes,8} B  awake {f.Awake,3} frozen {f.Frozen,3} contacts {f.Touching,4} touching {f.Apart,4} apart{(f.Impact ? " impact pass" : "")}");
        var byMs = frames.OrderByDescending(f => f.Ms).ToArray();
        var slow = byMs.Take(Math.Max(1, frames.Count / 100)).ToArray();
        var next = byMs.Skip(slow.Length).Take(Math.Max(1, frames.Count / 25)).ToArray();
        Console.WriteLine($"where the time goes (ms a frame: all frames / slowest 1 % ({slow.Length}) / the next 4 % ({next.Length}); one physics step a frame):");
        for (int i = 0; i < PartNames.Length; i++)
            Console.WriteLine($"  {PartNames[i],-14} {frames.Average(f => f.Parts[i]),7:0.000} / {slow.Average(f => f.Parts[i]),7:0.000} / {next.Average(f => f.Parts[i]),7:0.000}");
        Console.WriteLine("slowest frames (run, frame, ms, bytes, collections gen0/1/2):");
        foreach (var f in frames.OrderByDescending(f => f.Ms).Take(Math.Max(10, frames.Count / 100)))
            Console.WriteLine($"  {f.Run} {f.Index,3} {f.Ms,7:0.000} ms {f.Bytes,8} B  {f.Gen0}/{f.Gen1}/{f.Gen2}");
    }

    // Pairs whose boxes overlap: touching ones are solved, the others only tested each step.
    static void CountContacts(out int touching, out int apart)
    {
        touching = apart = 0;
        var head = PhysicsSystem.Instance.World.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
            if (c.IsTouching) touching++; else apart++;
    }

    static int AwakeDynamicBodies()
    {
        int n = 0;
        foreach (var body in PhysicsSystem.Instance.World.BodyList)
            if (body.Enabled && body.Awake && body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) n++;
        return n;
    }
}
