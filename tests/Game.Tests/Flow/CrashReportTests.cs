/*
 * Crashes the real program on purpose and checks what is left behind. The first test follows one
 * data folder through a prepared save, the crash and a normal launch, so its steps build on each
 * other; the second blocks the logs folder and expects a different message.
 */
using Pebblix.Engine.Storage;
using Pebblix.Game.Core;
using Pebblix.Game.Tests.Core;

namespace Pebblix.Game.Tests.Flow;

/// <summary>An error nothing caught, thrown on purpose in the real executable: a report, a plain message, the save as it was, a normal next launch.</summary>
public class CrashReportTests
{
    [Fact]
    public void ACrashLeavesAReportAndTheSaveAndTheNextLaunchStartsNormally()
    {
        using var data = new TempDataDir();
        var storeFile = data.PathOf(DataPaths.StoreFileName);
        // Closed before the launch, so the values are on disk. They differ from one another, so
        // mixed up keys would be noticed later.
        using (var store = new SqliteKeyValueStore(storeFile))
        {
            store.SetInt(GameData.KeyFirstBoot, 1);
            store.SetInt(GameData.KeyCurrentLevel, 3);
            store.SetInt(GameData.KeyCurrentStars, 7);
            store.SetInt(GameData.KeyCurrentHearts, 2);
        }

        // The crash comes at 150, long before the limit of 600 frames, so the run cannot simply
        // end first.
        var crash = DesktopProcess.Run("--headless", "--frames", "600", "--crash-test", "150", "--data-dir", data.Dir);
        Assert.Equal(70, crash.ExitCode);
        // The last line of standard error, as log lines may come before it. The player should see
        // the message at the very end.
        var message = crash.Stderr.TrimEnd().Split('\n')[^1];
        Assert.StartsWith("Pebblix stopped because of an error. A report was written to ", message);
        Assert.EndsWith("Your progress up to now is saved; start the game again to go on.", message);

        var report = Assert.Single(Directory.GetFiles(Path.Combine(data.Dir, "logs"), "crash-*.txt"));
        Assert.Contains(report, message);
        var text = File.ReadAllText(report);
        Assert.Matches(@"time: \d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z", text);
        Assert.Contains("version: 1.0.0", text);
        Assert.Contains("System.InvalidOperationException: Crash test", text);
        Assert.Contains("at Pebblix.Desktop.Hosting.DesktopHost", text);
        // The last log lines show what the game was doing: the main scene was up.
        var tail = text[text.IndexOf("last log lines:", StringComparison.Ordinal)..];
        Assert.Contains("Scene 'MainScene' is active", tail);

        using (var store = new SqliteKeyValueStore(storeFile))
        {
            // Null means the store opened without being moved aside as damaged, so the crash left
            // the file readable.
            Assert.Null(store.MovedAsidePath);
            Assert.Equal((3, 7, 2), (store.GetInt(GameData.KeyCurrentLevel), store.GetInt(GameData.KeyCurrentStars), store.GetInt(GameData.KeyCurrentHearts)));
        }

        var next = DesktopProcess.Run("--headless", "--frames", "120", "--data-dir", data.Dir);
        Assert.Equal(0, next.ExitCode);
        Assert.DoesNotContain("stopped because of an error", next.Stderr);
        // Still the one report from before: a normal run adds none.
        Assert.Single(Directory.GetFiles(Path.Combine(data.Dir, "logs"), "crash-*.txt"));
        Assert.Empty(Directory.GetFiles(data.Dir, "*.corrupt-*"));
    }

    [Fact]
    public void WhenNoReportCanBeWrittenTheMessageSaysSo()
    {
        using var data = new TempDataDir();
        // A file where the logs folder should be: neither the log nor the report can be written.
        File.WriteAllText(Path.Combine(data.Dir, "logs"), "not a folder");
        var crash = DesktopProcess.Run("--headless", "--frames", "60", "--crash-test", "10", "--data-dir", data.Dir);
        Assert.Equal(70, crash.ExitCode);
        // The check ends at the bracket, so the reason that follows is left open. The exit code is
        // the same 70 as with a report.
        Assert.Contains("Pebblix stopped because of an error, and no report could be written (", crash.Stderr);
    }
}
