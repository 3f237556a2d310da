/*
 * Plays a range of levels and turns the rows into a CSV file, a chart and a printed summary. The
 * output folder is made first, so a bad path ends the command with 73 before any level is played.
 * LevelReport runs the levels and calls back to ChildFor for the process that plays each index.
 * The exit code is 0 only if every row is a win.
 */
using System.Diagnostics;
using Pebblix.Engine.Content;
using Pebblix.Game.Sim;

namespace Pebblix.Desktop.Tools;

/// <summary>`--report FROM-TO`: plays the range with the built-in digger and writes the CSV, the chart and a summary.</summary>
internal static class LevelReportCommand
{
    public static int Run(AutoplayArgs sim)
    {
        var outDir = Path.GetFullPath(sim.Out ?? ".");
        try
        {
            Directory.CreateDirectory(outDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"report: cannot create '{outDir}': {e.Message}");
            return 73;
        }

        // Progress goes to stderr so that stdout carries only the summary and the file names; it
        // is redrawn in place only when stderr is not redirected.
        var report = new LevelReport
        {
            From = sim.ReportFrom,
            To = sim.ReportTo,
            ChildFor = ChildFor,
            Progress = Console.Error,
            ProgressInPlace = !Console.IsErrorRedirected,
        };
        // Zero or less keeps the report's own default.
        if (sim.Jobs > 0) report.Jobs = sim.Jobs;
        Console.Error.WriteLine($"report: levels {report.From}-{report.To}, {report.Jobs} at a time");

        var rows = report.Run();
        // Raylib logs its image work at info level, which would otherwise mix with the summary.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var csv = Path.Combine(outDir, "level-report.csv");
        var png = Path.Combine(outDir, "level-report.png");
        LevelReport.WriteCsv(csv, rows);
        ReportChart.Write(png, rows, FontPath());
        Console.WriteLine(LevelReport.Summary(rows));
        Console.WriteLine($"wrote {csv}");
        Console.WriteLine($"wrote {png}");
        return rows.All(r => r.Outcome == "win") ? 0 : 1;
    }

    /// <summary>This same program, headless, playing one level.</summary>
    static ProcessStartInfo ChildFor(int index)
    {
        var exe = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false };
        // Started as `dotnet Pebblix.dll`: the child needs the assembly named again.
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(LevelReportCommand).Assembly.Location);
        foreach (var a in new[] { "--headless", "--autoplay", "--level", index.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>
    /// Null if the content root cannot be had; the chart is then drawn without labels.
    /// </summary>
    static string FontPath()
    {
        try
        {
            return Path.Combine(ContentSystem.Root, "fonts", "Quicksand-Bold.ttf");
        }
        catch (Exception)
        {
            return null;
        }
    }
}
