/*
 * Checks FileLogSink's line format, rotation, thread use and behaviour when its file cannot be
 * made, and how Log.Configure installs such sinks. Tests write entries through a sink and then
 * read the files back from a temporary folder. The Log class keeps its sinks in static state, so
 * the test that configures it has to remove its sink again.
 */
using System.Text.RegularExpressions;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Tests.Storage;

namespace Pebblix.Engine.Tests.Logging;

public sealed class FileLogSinkTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test and disposes it afterwards, so each
    /// test works in its own folder.
    /// </summary>
    readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void LinesCarryUtcTimeLevelAndMessage()
    {
        var path = _dir.File("logs/pebblix.log");
        using (var sink = new FileLogSink(path))
        {
            var t = new DateTime(2026, 12, 23, 12, 0, 0, 7, DateTimeKind.Utc);
            sink.Write(new LogEntry(t, LogLevel.Info, "Lives to add: 3"));
            sink.Write(new LogEntry(t, LogLevel.Warning, "No chunk found with ID: 12"));
            // Passed in local time, yet the expected line shows the same UTC time as the others,
            // so the sink must convert it.
            sink.Write(new LogEntry(t.ToLocalTime(), LogLevel.Error, "boom"));
        }
        Assert.Equal(new[]
        {
            "2026-12-23T12:00:00.007Z INFO  Lives to add: 3",
            "2026-12-23T12:00:00.007Z WARN  No chunk found with ID: 12",
            "2026-12-23T12:00:00.007Z ERROR boom",
        }, File.ReadAllLines(path));

        // Reopening appends.
        using (var sink = new FileLogSink(path)) sink.Write(new LogEntry(DateTime.UtcNow, LogLevel.Info, "again"));
        Assert.Equal(4, File.ReadAllLines(path).Length);
    }

    [Fact]
    public void AFullFileRotatesToDotOneAndTheOlderOneIsReplaced()
    {
        var path = _dir.File("pebblix.log");
        var line = new string('a', 200);
        using var sink = new FileLogSink(path, maxBytes: 10_000);
        // Each line takes about 236 bytes, so at most 42 fit under the limit. 120 lines therefore
        // need more than two files, and the oldest ones must be dropped.
        for (int i = 0; i < 120; i++) sink.Write(new LogEntry(DateTime.UtcNow, LogLevel.Info, $"{i:000} {line}"));

        Assert.True(new FileInfo(path).Length <= 10_000);
        Assert.True(new FileInfo(path + ".1").Length <= 10_000);
        Assert.False(File.Exists(path + ".2"));
        // The sink is still open, so its lines have to reach the file without waiting for Dispose.
        var current = File.ReadAllLines(path);
        var previous = File.ReadAllLines(path + ".1");
        // No line is split or lost across the last rotation, and the newest line is last.
        var numbers = previous.Concat(current).Select(l => int.Parse(l.Split(' ')[3])).ToArray();
        // Starts from the first number still kept rather than 0, since earlier lines went with the
        // replaced file. Index 3 is the number because the two spaces after INFO make an empty
        // item at index 2.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
        Assert.Equal(119, numbers[^1]);
    }

    [Fact]
    public void WritesFromManyThreadsKeepWholeLines()
    {
        var path = _dir.File("pebblix.log");
        using (var sink = new FileLogSink(path))
            Parallel.For(0, 8, t =>
            {
                for (int i = 0; i < 200; i++) sink.Write(new LogEntry(DateTime.UtcNow, LogLevel.Info, $"thread {t} line {i}"));
            });
        var lines = File.ReadAllLines(path);
        // 8 threads times 200 lines; the pattern below then catches lines that were mixed
        // together.
        Assert.Equal(1600, lines.Length);
        Assert.All(lines, l => Assert.Matches(new Regex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z INFO  thread \d line \d+$"), l));
    }

    [Fact]
    public void AnUnwritablePathNeverThrows()
    {
        // The log folder is a file: nothing can be created there.
        File.WriteAllText(_dir.File("logs"), "in the way");
        using var sink = new FileLogSink(_dir.File("logs/pebblix.log"));
        sink.Write(new LogEntry(DateTime.UtcNow, LogLevel.Error, "lost"));
        // The using statement disposes the sink a second time at the end, so Dispose must tolerate
        // repeated calls as well as later writes.
        sink.Dispose();
        sink.Write(new LogEntry(DateTime.UtcNow, LogLevel.Error, "after dispose"));
        Assert.False(File.Exists(_dir.File("logs/pebblix.log")));
    }

    [Fact]
    public void ConfigureSendsLinesToTheDataFolderAndReplacesItsOwnSinks()
    {
        var first = Log.Configure(_dir.File("a"), console: false);
        var second = Log.Configure(_dir.File("b"), console: false);
        try
        {
            Log.Info("hello file");
            Assert.Equal(Path.Combine(_dir.Path, "b", "logs", "pebblix.log"), second.FilePath);
            // Single fails unless the file holds exactly one line.
            Assert.EndsWith("INFO  hello file", File.ReadAllLines(second.FilePath).Single());
            // The replaced sink got no line, and configuring it did not create its file either.
            Assert.False(File.Exists(first.FilePath));
        }
        finally
        {
            Log.RemoveSink(second);
            second.Dispose();
        }
    }

    [Fact]
    public void AFileThatCannotBeMadeIsToldOnce_AndTheSinkKeepsQuiet()
    {
        var report = new StringWriter();
        // On Linux, folders cannot be created under /proc, so every write here fails; three
        // failures must give one report line.
        using var sink = new FileLogSink("/proc/forbidden/logs/pebblix.log") { FailureReport = report };
        for (int i = 0; i < 3; i++) sink.Write(new LogEntry(DateTime.UtcNow, LogLevel.Info, "line " + i));
        var told = report.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(told);
        Assert.Contains("/proc/forbidden/logs/pebblix.log cannot be written", told[0]);
        Assert.NotNull(sink.FailureReason);
    }
}
