/*
 * Checks how LevelReport parses a range of level numbers, and how it turns one child process per
 * level into rows, a CSV file and a summary. The run test swaps each child for a small shell
 * script that prints a result line, exits with an error or sleeps, so no game is started. The rows
 * of that single run then feed the CSV and summary checks.
 */
using System.Diagnostics;
using Pebblix.Game.Sim;

namespace Pebblix.Game.Tests.Sim;

public class LevelReportTests
{
    [Theory]
    [InlineData("0-300", true, 0, 300)]
    [InlineData("7", true, 7, 7)]
    [InlineData("5-5", true, 5, 5)]
    [InlineData("9-3", false, 0, 0)]
    [InlineData("-3", false, 0, 0)]
    [InlineData("1-2-3", false, 0, 0)]
    [InlineData("a-b", false, 0, 0)]
    [InlineData("", false, 0, 0)]
    public void Ranges(string text, bool ok, int from, int to)
    {
        // The out values are compared only for accepted text, so the zeros in the refused cases
        // are filler. Both ends are inclusive: "7" gives 7 to 7.
        Assert.Equal(ok, LevelReport.TryParseRange(text, out var f, out var t));
        if (ok) Assert.Equal((from, to), (f, t));
    }

    static ProcessStartInfo Shell(string script)
    {
        var psi = new ProcessStartInfo("/bin/sh");
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(script);
        return psi;
    }

    [Fact]
    public void EveryLevelGetsARowEvenWhenItsRunCrashesOrHangs()
    {
        // Without a shell the test returns early and passes with nothing checked.
        if (!File.Exists("/bin/sh")) return;
        var report = new LevelReport
        {
            From = 10,
            To = 13,
            Jobs = 4,
            TimeLimit = TimeSpan.FromSeconds(2),
            ChildFor = i => i switch
            {
                10 => Shell("echo 'log noise'; echo '{\"level\":10,\"config\":\"Auto:1:40\",\"totalBalls\":20,\"ballsInBucket\":15,\"stars\":2,\"outcome\":\"win\",\"frames\":900,\"p99Ms\":0.75,\"ballsDestroyed\":3}'"),
                11 => Shell("echo 'boom' >&2; exit 3"),
                12 => Shell("sleep 30"),
                _ => Shell("echo '{\"level\":13,\"totalBalls\":10,\"ballsInBucket\":0,\"stars\":0,\"outcome\":\"fail\"}'"),
            },
        };
        var rows = report.Run();

        Assert.Equal(new[] { 10, 11, 12, 13 }, rows.Select(r => r.Index));
        var won = rows[0];
        Assert.Equal(("Auto:1:40", 20, 15, 2, 3, 900, "win"), (won.Config, won.Balls, won.InBucket, won.Stars, won.LostToHazards, won.Frames, won.Outcome));
        // 15 of 20 balls is 0.75, which the CSV writes with three decimals as 0.750.
        Assert.Equal(0.75, won.Share);
        Assert.Equal("crash", rows[1].Outcome);
        Assert.Contains("exit 3: boom", rows[1].Error);
        Assert.Equal("hang", rows[2].Outcome);
        Assert.Equal("fail", rows[3].Outcome);

        var csv = Path.Combine(Path.GetTempPath(), $"report-{Guid.NewGuid():N}.csv");
        try
        {
            LevelReport.WriteCsv(csv, rows);
            var lines = File.ReadAllLines(csv);
            Assert.Equal(LevelReportRow.CsvHeader, lines[0]);
            Assert.Equal("10,Auto:1:40,20,15,2,3,900,0.750,win", lines[1]);
            // The header plus four rows: the crashed and the hung level are written too.
            Assert.Equal(5, lines.Length);
        }
        finally { File.Delete(csv); }

        var summary = LevelReport.Summary(rows);
        Assert.Contains("1 of 4 levels won.", summary);
        // The brackets are empty because the hung child never printed a config.
        Assert.Contains("level 12 (): hang", summary);
    }
}
