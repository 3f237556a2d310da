/*
 * Checks that values in the SQLite store survive the end of the process that wrote them, whether
 * it exits normally or is killed. A probe program started through StoreProbeProcess plays the
 * other process, and both sides open the same file in a temporary folder. Each store opened here
 * is disposed, and each probe run has ended, before the other side opens the file.
 */
using System.Diagnostics;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Storage;

namespace Pebblix.Engine.Tests.Storage;

public sealed class StoreAcrossProcessesTests : IDisposable
{
    readonly TempFolder _dir = new();
    string StorePath => _dir.File("pebblix.db");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void ValuesWrittenByOneProcessAreReadByTheNext()
    {
        // Run returns only after the probe has exited, so this value must come from the file and
        // not from a living process.
        Assert.Equal("done", StoreProbeProcess.Run("set", StorePath, "Gold", "int", "1500"));
        Assert.Equal("done", StoreProbeProcess.Run("set", StorePath, "LiveSpent", "string", "639336240000000000"));
        using (var store = new SqliteKeyValueStore(StorePath))
        {
            Assert.Equal(1500, store.GetInt("Gold"));
            Assert.Equal("639336240000000000", store.GetString("LiveSpent"));
            store.SetInt("Hearts", 2);
            store.DeleteKey("Gold");
        }
        Assert.Equal("2", StoreProbeProcess.Run("get", StorePath, "Hearts", "int"));
        Assert.Equal("<absent>", StoreProbeProcess.Run("get", StorePath, "Gold", "int"));
    }

    /// <summary>
    /// The probe prints a number n once the pair i{n} and s{n} is written, so its output is the
    /// list of writes that must survive. The kill comes after 40 to 79 such lines, well short of
    /// the 3000 it was asked for.
    /// </summary>
    [Fact]
    public void AProcessKilledInTheMiddleOfWritingLeavesEveryCompletedWrite()
    {
        var completed = new List<int>();
        using (var child = Process.Start(StoreProbeProcess.StartInfo("loop", StorePath, "0", "3000")))
        {
            // Drained in the background, since a full error pipe would block the child and stop
            // its output.
            var stderr = child.StandardError.ReadToEndAsync();
            var watch = Stopwatch.StartNew();
            string line;
            // Kill while it is busy writing: after a good number of completed pairs, at a random moment.
            int killAfter = 40 + System.Random.Shared.Next(40);
            while ((line = child.StandardOutput.ReadLine()) != null)
            {
                completed.Add(int.Parse(line));
                if (completed.Count >= killAfter || watch.Elapsed > TimeSpan.FromSeconds(5)) break;
            }
            Assert.True(completed.Count > 0, "the probe wrote nothing: " + (child.HasExited ? stderr.Result : "still running"));
            child.Kill(entireProcessTree: true);
            // Lines printed before the kill are writes that had returned.
            while ((line = child.StandardOutput.ReadLine()) != null)
                if (int.TryParse(line, out var n)) completed.Add(n);
            Assert.True(child.WaitForExit(10_000));
            // A zero exit code would mean the probe finished by itself and no write was
            // interrupted.
            Assert.NotEqual(0, child.ExitCode);
        }

        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            using var store = new SqliteKeyValueStore(StorePath);
            // The killed store must open in place: nothing set aside, and nothing above or below
            // Info logged.
            Assert.Null(store.MovedAsidePath);
            Assert.True(store.IsPersistent);
            var padding = new string('x', 3000);
            foreach (var n in completed)
            {
                Assert.Equal(n, store.GetInt("i" + n, -1));
                Assert.Equal(padding + n, store.GetString("s" + n));
            }
            // Nothing beyond the write in flight: the store holds whole pairs, at most one more half-pair.
            Assert.InRange(store.Count, completed.Count * 2, completed.Count * 2 + 2);
            store.SetInt("after", 1);
            Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
        }
        finally { Log.RemoveSink(log); }
    }
}
