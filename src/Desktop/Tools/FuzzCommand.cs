/*
 * Splits the input indexes into contiguous ranges, one per lane, and gathers the verdicts in a
 * shared bag that Run sorts, writes out and counts once the lanes are done. A lane starts a child
 * process on its range and follows the "start" and "result" lines the child prints, which tell it
 * what input is under way and where a replacement child must resume. Inputs are identified by seed
 * and index alone, so the parent can make a lost one again for its report.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Pebblix.Game.Sim;

namespace Pebblix.Desktop.Tools;

/// <summary>
/// `--fuzz N`: N generated inputs through the real loaders, in child processes of this program, several at
/// a time. Each input has a time limit; a child past it is killed (a hang) and one that dies mid-input is
/// a crash; either way a new child goes on from the next input. Prints every input that was not sound and
/// a summary line; every verdict goes to fuzz-results.jsonl in --out.
/// </summary>
internal static class FuzzCommand
{
    public static int Run(int count, int seed, double limitSeconds, int jobs, string outDir)
    {
        // With no job count given, one processor is left free. The inner Math.Max keeps the upper
        // bound at 1 for a count of 0, since Clamp throws when its maximum is below its minimum.
        jobs = Math.Clamp(jobs > 0 ? jobs : Environment.ProcessorCount - 1, 1, Math.Max(1, count));
        var results = new ConcurrentBag<FuzzWorker.Result>();
        var sw = Stopwatch.StartNew();
        var lanes = new List<Task>();
        // Rounded up so that no input is left over: 10 inputs on 4 jobs give 3 each, the last lane
        // taking only input 9. With 5 inputs on 4 jobs each range is 2 long and the fourth would
        // start at 6, past the end, so it gets no lane.
        int per = (count + jobs - 1) / jobs;
        for (int j = 0; j < jobs; j++)
        {
            int from = j * per, to = Math.Min(count, from + per);
            if (from < to) lanes.Add(Task.Run(() => Lane(seed, from, to, limitSeconds, results)));
        }
        Task.WaitAll(lanes.ToArray());

        // Lanes add results as they come, so the order by index has to be restored here.
        var all = results.OrderBy(r => r.Index).ToList();
        var file = Path.GetFullPath(Path.Combine(string.IsNullOrWhiteSpace(outDir) ? "." : outDir, "fuzz-results.jsonl"));
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file));
            File.WriteAllLines(file, all.Select(r => JsonSerializer.Serialize(r)));
            Console.Error.WriteLine($"Every input's verdict is in {file}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The verdicts could not be written to {file}: {e.Message}");
        }
        foreach (var r in all.Where(r => r.Verdict is not ("ok" or "refused")))
            Console.WriteLine(JsonSerializer.Serialize(r));
        int Count(string v) => all.Count(r => r.Verdict == v);
        var byKind = all.GroupBy(r => r.Kind).OrderBy(g => g.Key).ToDictionary(g => g.Key, g => g.Count());
        var summary = new
        {
            inputs = all.Count,
            ok = Count("ok"),
            refused = Count("refused"),
            crashes = Count("crash"),
            hangs = Count("hang"),
            silent = Count("silent"),
            wrong = Count("wrong"),
            seed,
            limitSeconds,
            seconds = Math.Round(sw.Elapsed.TotalSeconds, 1),
            kinds = byKind,
        };
        Console.WriteLine(JsonSerializer.Serialize(summary));
        // A "silent" verdict is printed and counted but does not make the exit code 1; crashes,
        // hangs and wrong results do.
        return summary.crashes + summary.hangs + summary.wrong == 0 ? 0 : 1;
    }

    // One range of inputs: a child runs them in turn; a hang or a death costs that input and a new child takes the rest.
    static void Lane(int seed, int from, int to, double limitSeconds, ConcurrentBag<FuzzWorker.Result> results)
    {
        int next = from;
        while (next < to)
        {
            using var p = Process.Start(Child(seed, next, to));
            var lines = new BlockingCollection<string>();
            var stderrTail = new Queue<string>();
            // Reading stderr all the time keeps the child from blocking on a full pipe. Only the
            // last 20 lines are kept, for the detail of a crash, under a lock because the event
            // arrives on another thread.
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderrTail) { stderrTail.Enqueue(e.Data); if (stderrTail.Count > 20) stderrTail.Dequeue(); } };
            p.BeginErrorReadLine();
            // ReadLine blocks without a time limit, so it runs on its own thread and the loop
            // below waits on the collection with a timeout instead.
            var reader = new Thread(() =>
            {
                string l;
                while ((l = p.StandardOutput.ReadLine()) != null) lines.Add(l);
                lines.CompleteAdding();
            }) { IsBackground = true };
            reader.Start();

            // The index of the input under way, -1 between inputs, or -2 after a kill for a hang,
            // so that the checks after the loop do not count the same input again as a crash.
            int running = -1;
            var started = Stopwatch.StartNew();
            while (true)
            {
                // Between inputs, start-up included, a child may be quiet for 120 s; during one it
                // gets what is left of the limit. The 0.05 s floor is there because TryTake
                // rejects a negative timeout.
                double left = running < 0 ? 120 : limitSeconds - started.Elapsed.TotalSeconds;
                if (!lines.TryTake(out var line, TimeSpan.FromSeconds(Math.Max(0.05, left))))
                {
                    // Completed means the child's output has ended and all its lines have been
                    // handled, so the exit can be judged below.
                    if (lines.IsCompleted) break;
                    if (running >= 0 && started.Elapsed.TotalSeconds >= limitSeconds)
                    {
                        var c = FuzzCases.Make(seed, running);
                        results.Add(new FuzzWorker.Result { Index = running, Kind = c.Kind, Input = c.Input, Verdict = "hang", Detail = $"still running after {limitSeconds:0} s" });
                        try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                        next = running + 1;
                        running = -2;
                        break;
                    }
                    if (running < 0 && started.Elapsed.TotalSeconds > 120) { try { p.Kill(true); } catch (InvalidOperationException) { } next = to; break; }
                    continue;
                }
                if (line.StartsWith("start ", StringComparison.Ordinal))
                {
                    running = int.Parse(line[6..], CultureInfo.InvariantCulture);
                    started.Restart();
                }
                else if (line.StartsWith("result ", StringComparison.Ordinal))
                {
                    // The search starts just after "result ", so it finds the space behind the
                    // second word; the JSON is everything after that.
                    int space = line.IndexOf(' ', 7);
                    var r = JsonSerializer.Deserialize<FuzzWorker.Result>(line[(space + 1)..]);
                    // Finished, but past its limit (the child measures it, so a busy parent cannot hide it).
                    if (r.Seconds > limitSeconds) { r.Verdict = "hang"; r.Detail = $"took {r.Seconds:0.###} s, over the limit of {limitSeconds:0.###} s"; }
                    results.Add(r);
                    next = r.Index + 1;
                    running = -1;
                }
            }
            p.WaitForExit();
            // A "start" without its "result" when the output ends means the child died on that
            // input. It is recorded and skipped, or the next child would die on it too.
            if (running >= 0)
            {
                // The child died in the middle of an input.
                var c = FuzzCases.Make(seed, running);
                string tail; lock (stderrTail) tail = string.Join('\n', stderrTail);
                results.Add(new FuzzWorker.Result { Index = running, Kind = c.Kind, Input = c.Input, Verdict = "crash", Detail = $"the process ended with {p.ExitCode}: {tail}" });
                next = running + 1;
            }
            else if (running == -1 && next < to && p.ExitCode != 0)
            {
                // Death outside any input cannot be blamed on one, and a new child could fail the
                // same way again and again, so the lane gives up its remaining range.
                Console.Error.WriteLine($"A fuzz child exited with {p.ExitCode} before input {next}; the inputs {next}..{to - 1} are not run");
                break;
            }
        }
    }

    static ProcessStartInfo Child(int seed, int from, int to)
    {
        var exe = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Under the dotnet host the process path is the host itself, so the program's assembly
        // must come first among the arguments.
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(FuzzCommand).Assembly.Location);
        psi.ArgumentList.Add("--fuzz-worker");
        psi.ArgumentList.Add(string.Create(CultureInfo.InvariantCulture, $"{seed}:{from}-{to}"));
        return psi;
    }
}
