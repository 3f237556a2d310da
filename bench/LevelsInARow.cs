using System.Diagnostics;
using Pebblix.Engine.Hosting;
using Pebblix.Game.Sim;

namespace Pebblix.Bench;

/// <summary>
/// Plays many levels one after the other in this one process, the way a long session does, and prints
/// the resident memory after a full collection at checkpoints, so a level that stays alive once it is
/// gone shows as growth.
///   dotnet run -c Release --project bench -- levels-in-a-row [levels, default 300] [first level, default 0] [--paths]
/// With --paths it ends by naming how destroyed objects can still be reached from static fields.
/// </summary>
public static class LevelsInARow
{
    public const string Command = "levels-in-a-row";

    public static int Run(string[] args)
    {
        int levels = args.Length > 1 && int.TryParse(args[1], out var n) ? Math.Max(1, n) : 300;
        int first = args.Length > 2 && int.TryParse(args[2], out var f) ? Math.Max(0, f) : 0;
        Screen.Set(540, 960);
        using var host = new HeadlessHost(1f / 60f, emptyScene: true);
        Pebblix.Game.GameBootstrap.Register();
        var sw = Stopwatch.StartNew();
        var outcomes = new Dictionary<string, int>();
        double at30 = 0;
        for (int i = 0; i < levels; i++)
        {
            // At most a minute of play a level: a level the digger cannot finish still counts as played.
            var result = new AutoplayRunner { LevelIndex = first + i, MaxFrames = 60 * 60 }.RunIn(host);
            outcomes[result.Outcome] = outcomes.GetValueOrDefault(result.Outcome) + 1;
            if (result.Outcome != "win") Console.WriteLine($"level {result.Level}: {result.Outcome} after {result.Frames} frames, {result.BallsInBucket} of {result.TotalBalls} balls in the bucket");
            int played = i + 1;
            if (played == 1 || played % 10 == 0 || played == levels)
            {
                double rss = ResidentMb();
                if (played == 30) at30 = rss;
                string vs30 = at30 > 0 && played > 30 ? $"  ({(rss / at30 - 1) * 100:+0.0;-0.0} % against 30 levels)" : "";
                Console.WriteLine($"levels {played,4}  resident {rss,6:0.0} MB  managed {GC.GetTotalMemory(false) / 1e6,6:0.0} MB  {sw.Elapsed.TotalSeconds,6:0} s{vs30}");
            }
        }
        if (args.Contains("--paths")) LeakPaths.Report();
        Console.WriteLine("outcomes: " + string.Join(", ", outcomes.OrderBy(kv => kv.Key).Select(kv => $"{kv.Key} {kv.Value}")));
        return 0;
    }

    // Resident memory after collections that also give the freed pages back.
    static double ResidentMb()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return self.WorkingSet64 / 1e6;
    }
}
