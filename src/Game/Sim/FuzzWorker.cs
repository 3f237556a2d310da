using System.Text.Json;
using Pebblix.Engine.Content;
using Pebblix.Engine.Logging;

namespace Pebblix.Game.Sim;

/// <summary>
/// Runs fuzz cases start to end in this process and prints one line as each starts ("start N") and ends
/// ("result N {json}"), so the parent can time each one and tell which case a dead process was running.
/// </summary>
public static class FuzzWorker
{
    /// <summary>What a finished case came to.</summary>
    public sealed class Result
    {
        public int Index { get; set; }
        public string Kind { get; set; }
        public string Input { get; set; }
        /// <summary>"ok", "refused" (turned away with a log line), "silent" (a bad input taken without a word), "wrong" (a broken state) or "crash".</summary>
        public string Verdict { get; set; }
        /// <summary>The input was known to be damaged or out of bounds.</summary>
        public bool Bad { get; set; }
        public string Detail { get; set; }
        /// <summary>How long the input took, measured where it ran.</summary>
        public double Seconds { get; set; }
    }

    static string _refused;

    // What the stand-in scene itself says on every run ("The scene has no X; created one"); it tells nothing about the input.
    static bool Harness(string message) => message.StartsWith("The scene has no ", StringComparison.Ordinal) && message.EndsWith("; created one", StringComparison.Ordinal);

    /// <summary>Called by a case when the game turned its input away (a fallback level, a store set aside).</summary>
    public static void Refused(string why) => _refused ??= why;

    /// <summary>Runs cases <paramref name="from"/>..<paramref name="to"/> - 1 of <paramref name="seed"/>, writing the lines to <paramref name="output"/>.</summary>
    public static int Run(int seed, int from, int to, TextWriter output)
    {
        // Damaged content files are written into a copy of the content folder, never the real one.
        WithContentCopy(() =>
        {
            for (int i = from; i < to; i++)
            {
                output.WriteLine("start " + i);
                output.Flush();
                var sw = System.Diagnostics.Stopwatch.StartNew();
                var r = RunOne(seed, i);
                r.Seconds = Math.Round(sw.Elapsed.TotalSeconds, 4);
                output.WriteLine("result " + i + " " + JsonSerializer.Serialize(r));
                output.Flush();
            }
        });
        return 0;
    }

    /// <summary>True while the content root is a throw-away copy the file cases may damage.</summary>
    public static bool InContentCopy { get; private set; }

    /// <summary>Runs <paramref name="body"/> on a copy of the content folder.</summary>
    public static void WithContentCopy(Action body)
    {
        var copy = Path.Combine(Path.GetTempPath(), "pebblix-fuzz-content-" + Guid.NewGuid().ToString("N"));
        CopyFolder(ContentSystem.Root, copy);
        var real = ContentSystem.Root;
        ContentSystem.Root = copy;
        InContentCopy = true;
        try { body(); }
        finally
        {
            InContentCopy = false;
            ContentSystem.Root = real;
            try { Directory.Delete(copy, true); } catch (IOException) { }
        }
    }

    /// <summary>Makes case <paramref name="index"/> of <paramref name="seed"/> and judges it.</summary>
    public static Result RunOne(int seed, int index) => Judge(FuzzCases.Make(seed, index));

    /// <summary>Runs <paramref name="c"/> here and judges it by its log lines and its own checks.</summary>
    public static Result Judge(FuzzCase c)
    {
        int index = c.Index;
        var r = new Result { Index = index, Kind = c.Kind, Bad = c.Bad, Input = c.Input.Length > 300 ? c.Input[..300] + "…" : c.Input };
        var log = new MemoryLogSink();
        Log.AddSink(log);
        _refused = null;
        string wrong;
        try { wrong = c.Run(); }
        catch (Exception e)
        {
            r.Verdict = "crash";
            r.Detail = e.ToString();
            return r;
        }
        finally { Log.RemoveSink(log); }

        var entries = log.Entries;
        var caught = entries.FirstOrDefault(e => e.Level == LogLevel.Error && e.Message.Contains("Exception", StringComparison.Ordinal) && e.Message.Contains("   at ", StringComparison.Ordinal));
        bool said = entries.Any(e => e.Level >= LogLevel.Warning && !Harness(e.Message)) || _refused != null;
        if (caught.Message != null) { r.Verdict = "crash"; r.Detail = caught.Message; }
        else if (wrong != null) { r.Verdict = "wrong"; r.Detail = wrong; }
        else if (_refused != null) { r.Verdict = "refused"; r.Detail = _refused; }
        else if (c.Bad && !said) { r.Verdict = "silent"; r.Detail = "taken without a warning"; }
        else
        {
            r.Verdict = "ok";
            var first = entries.FirstOrDefault(e => e.Level >= LogLevel.Warning && !Harness(e.Message));
            r.Detail = first.Message;
        }
        return r;
    }

    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
