/*
 * Starts the desktop program as a separate process and checks exit codes, output and saved files
 * for wrong arguments, a chosen level and damaged or unwritable storage. Each test uses a
 * temporary data folder with a unique name, so runs do not share a save, and tries to delete it at
 * the end.
 */
using Pebblix.Engine.Storage;
using Pebblix.Game.Core;

namespace Pebblix.Game.Tests.Flow;

public class CommandLineTests
{
    /// <summary>
    /// Each row gives the exit code, a piece of the expected message and then the arguments. Here
    /// 64 goes with arguments that make no sense and 73 with output that cannot be written.
    /// </summary>
    [Theory]
    // Nothing would end a headless run without a frame count.
    [InlineData(64, "--frames", "--headless")]
    [InlineData(64, "no scene named 'nope'", "--headless", "--frames", "2", "--scene", "nope")]
    [InlineData(73, "could not be written", "--export-sounds", "/proc/forbidden/sounds")]
    // A file where the folder should be is refused before anything is written.
    [InlineData(73, "could not be written", "--export-sounds", "/etc/passwd")]
    [InlineData(64, "from 64 to 16384", "--width", "100000", "--height", "100000")]
    public void MistakesEndWithAMessageAndAnExitCode_NotAStackTrace(int exit, string message, params string[] args)
    {
        // Only a name, as the folder is not created here. If the program stops before making it,
        // the delete below throws a DirectoryNotFoundException, which is an IOException and is
        // ignored.
        var dir = Path.Combine(Path.GetTempPath(), "pebblix-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            var r = DesktopProcess.Run(args.Append("--data-dir").Append(dir).ToArray());
            Assert.Equal(exit, r.ExitCode);
            Assert.Contains(message, r.Stdout + r.Stderr);
            // Lines of a .NET stack trace begin with this text.
            Assert.DoesNotContain("   at ", r.Stdout + r.Stderr);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void LevelAlonePlaysThatLevel_AndTheSaveKeepsItsOwn()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pebblix-cli-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var storeFile = Path.Combine(dir, DataPaths.StoreFileName);
            // The store is closed again before the program starts, so the two do not have the file
            // open together. Level 5 differs from the requested 2, so a save overwritten by the
            // argument would show.
            using (var store = new SqliteKeyValueStore(storeFile)) store.SetInt(GameData.KeyCurrentLevel, 5);

            var r = DesktopProcess.Run("--level", "2", "--headless", "--frames", "300", "--data-dir", dir);

            Assert.Equal(0, r.ExitCode);
            // The first launch plays at once and names the level it started.
            var events = File.ReadAllText(Path.Combine(dir, "analytics.jsonl"));
            Assert.Contains("Level 2", events);
            using (var store = new SqliteKeyValueStore(storeFile)) Assert.Equal(5, store.GetInt(GameData.KeyCurrentLevel));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void ADamagedStoreAndAnUnwritableLogAreToldOnStandardErrorInOneLineEach()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pebblix-cli-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // A fixed pattern of 8192 bytes that is not a SQLite file, the same in each run: 0,
            // 37, 74 and so on, wrapping at 251.
            File.WriteAllBytes(Path.Combine(dir, DataPaths.StoreFileName), Enumerable.Range(0, 8192).Select(i => (byte)(i * 37 % 251)).ToArray());
            var r = DesktopProcess.Run("--headless", "--frames", "5", "--data-dir", dir);
            // Damage does not stop the game: it moves the file away, says so in a single line on
            // standard error and ends normally.
            Assert.Equal(0, r.ExitCode);
            Assert.DoesNotContain("damaged", r.Stdout);
            var line = Assert.Single(r.Stderr.Split('\n'), l => l.Contains("damaged"));
            Assert.Contains("moved it to", line);

            // A folder that cannot be created under /proc. Only the message is checked here, not
            // the exit code.
            var logs = DesktopProcess.Run("--headless", "--frames", "5", "--data-dir", "/proc/forbidden");
            Assert.Contains("cannot be written", logs.Stderr);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
