/*
 * Measures how a range of levels plays by running each one in its own child process and tabulating
 * the results. Run starts worker threads that draw slots from a shared counter; PlayOne launches
 * the process described by ChildFor, captures its output and lets LevelReportRow.FromJson turn it
 * into a row. Each worker fills only the slots it drew, while the progress count and writer are
 * shared under a lock. From, To and ChildFor must be set before Run, whose rows can then go to
 * WriteCsv or Summary.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Pebblix.Game.Sim;

/// <summary>
/// Plays a range of level indexes with the built-in digger, one child process a level (several at a
/// time), and gathers one row a level. A child that crashes, hangs past the time limit or prints no
/// result still gets a row, so a bad level shows in the report instead of stopping it.
/// </summary>
public sealed class LevelReport
{
    public int From;
    public int To;
    public int Jobs = Math.Max(1, Environment.ProcessorCount - 1);
    public TimeSpan TimeLimit = TimeSpan.FromSeconds(180);
    /// <summary>The command that plays one level headless and prints its autoplay JSON line.</summary>
    public Func<int, ProcessStartInfo> ChildFor;
    /// <summary>Where the progress line goes.</summary>
    public TextWriter Progress = TextWriter.Null;
    /// <summary>True when <see cref="Progress"/> is a terminal: the line is rewritten in place; else one line every 10 levels.</summary>
    public bool ProgressInPlace;

    /// <summary>Parses "FROM-TO" (inclusive) or a single index.</summary>
    public static bool TryParseRange(string text, out int from, out int to)
    {
        from = to = -1;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Split('-');
        // NumberStyles.None accepts digits only, so signs and spaces fail: "-5" splits into "" and
        // "5" and is rejected. The out values mean something only when the result is true.
        if (parts.Length == 1 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out from))
        {
            to = from;
            return true;
        }
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out from)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out to)
            && to >= from;
    }

    public IReadOnlyList<LevelReportRow> Run()
    {
        if (ChildFor == null) throw new InvalidOperationException("LevelReport needs ChildFor");
        // Both ends count, so 20 to 29 gives 10 rows. To must not be below From: with a count of
        // 0, Math.Clamp below throws because its maximum is under its minimum.
        int count = To - From + 1;
        var rows = new LevelReportRow[count];
        int next = 0, done = 0;
        var sw = Stopwatch.StartNew();
        var gate = new object();

        void Worker()
        {
            while (true)
            {
                // Increment returns the new value, so subtracting one gives a slot no other worker
                // gets.
                int i = Interlocked.Increment(ref next) - 1;
                if (i >= count) return;
                rows[i] = PlayOne(From + i);
                lock (gate)
                {
                    done++;
                    // Slots still being played are null.
                    int wins = rows.Count(r => r != null && r.Outcome == "win");
                    // Elapsed wall time already reflects the parallel workers: 12 of 40 levels
                    // after 60 s gives 60 / 12 * 28 = 140 s left.
                    double eta = sw.Elapsed.TotalSeconds / done * (count - done);
                    var line = $"report: {done}/{count} levels, {wins} won, {done - wins} not won, {eta:0} s left";
                    // The trailing spaces cover leftovers when the new line is slightly shorter
                    // than the one it overwrites.
                    if (ProgressInPlace) Progress.Write("\r" + line + "   " + (done == count ? "\n" : ""));
                    else if (done % 10 == 0 || done == count) Progress.WriteLine(line);
                    Progress.Flush();
                }
            }
        }

        var threads = Enumerable.Range(0, Math.Clamp(Jobs, 1, count)).Select(_ => new Thread(Worker) { IsBackground = true }).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        return rows;
    }

    LevelReportRow PlayOne(int index)
    {
        // Workers call ChildFor concurrently, so it must tolerate that and return a separate
        // ProcessStartInfo for each call, since it is modified here.
        var psi = ChildFor(index);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using var p = new Process { StartInfo = psi };
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        // Both streams are drained as they arrive, so the child can't block on a full pipe. Null
        // data marks the end of a stream.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        try
        {
            p.Start();
        }
        catch (Exception e)
        {
            return new LevelReportRow { Index = index, Error = e.Message };
        }
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(TimeLimit))
        {
            // The whole tree is killed so that processes the child started don't outlive it.
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit();
            return new LevelReportRow { Index = index, Outcome = "hang", Error = $"no result within {TimeLimit.TotalSeconds:0} s" };
        }
        // The timed wait can return before the output handlers have finished; this overload also
        // waits for the end of both streams. Without it the result line could be missed.
        p.WaitForExit();
        string text;
        lock (stdout) text = stdout.ToString();
        // Lines that aren't results parse to null, and the last one that parses wins. Trim also
        // drops the "\r" that Windows line ends leave.
        var row = text.Split('\n').Select(l => LevelReportRow.FromJson(index, l.Trim())).LastOrDefault(r => r != null);
        if (row != null) return row;
        string err;
        lock (stderr) err = stderr.ToString();
        var last = err.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";
        return new LevelReportRow { Index = index, Error = $"exit {p.ExitCode}: {last.Trim()}" };
    }

    public static void WriteCsv(string path, IEnumerable<LevelReportRow> rows)
    {
        var sb = new StringBuilder();
        sb.Append(LevelReportRow.CsvHeader).Append('\n');
        foreach (var r in rows) sb.Append(r.ToCsv()).Append('\n');
        File.WriteAllText(path, sb.ToString());
    }

    /// <summary>A short table: per band of indexes, levels won, mean share in the bucket, stars and hazard losses.</summary>
    public static string Summary(IReadOnlyList<LevelReportRow> rows, int band = 10)
    {
        var sb = new StringBuilder();
        sb.Append("| levels | won | 3★ | 2★ | 1★ | mean share in bucket | balls lost to hazards |\n");
        sb.Append("|---|---|---|---|---|---|---|\n");
        // Integer division makes the bands: with 10, index 27 falls in band 2. The label shows the
        // first and last row present, so rows should come in index order, as Run returns them; 5
        // to 14 prints 5–9 and 10–14.
        foreach (var g in rows.GroupBy(r => r.Index / band).OrderBy(g => g.Key))
        {
            var list = g.ToList();
            sb.Append(CultureInfo.InvariantCulture, $"| {list[0].Index}–{list[^1].Index} | {list.Count(r => r.Outcome == "win")}/{list.Count} ");
            sb.Append(CultureInfo.InvariantCulture, $"| {list.Count(r => r.Stars == 3)} | {list.Count(r => r.Stars == 2)} | {list.Count(r => r.Stars == 1)} ");
            // Averages the levels' shares, so each level weighs the same however many balls it
            // has, and a crashed one counts as 0.
            sb.Append(CultureInfo.InvariantCulture, $"| {list.Average(r => r.Share) * 100:0.0} % | {list.Sum(r => r.LostToHazards)} |\n");
        }
        var bad = rows.Where(r => r.Outcome != "win").ToList();
        sb.Append(CultureInfo.InvariantCulture, $"\n{rows.Count - bad.Count} of {rows.Count} levels won.");
        foreach (var r in bad)
            sb.Append(CultureInfo.InvariantCulture, $"\n- level {r.Index} ({r.Config}): {r.Outcome}{(r.Error.Length > 0 ? ", " + r.Error : "")}");
        sb.Append('\n');
        return sb.ToString();
    }
}
