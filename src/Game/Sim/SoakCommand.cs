using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Storage;

namespace Pebblix.Game.Sim;

/// <summary>
/// The command line's soak: the data folder's log file and SQLite store, as the desktop game opens
/// them, a headless host and a <see cref="SoakRunner"/> over the range. Without a data folder it plays on
/// a new folder of its own, kept afterwards, so the player's save is never touched by a soak.
/// </summary>
public static class SoakCommand
{
    /// <summary>Exit code: 0 when the run reached its end without an exception, 1 otherwise, 75 when another copy holds the folder.</summary>
    public static int Run(int from, int to, string dataDir, int width = 540, int height = 960, Action<string> print = null, Action<SoakRunner> configure = null)
    {
        print ??= Console.WriteLine;
        dataDir = string.IsNullOrWhiteSpace(dataDir)
            ? Path.Combine(Path.GetTempPath(), "pebblix-soak-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss"))
            : dataDir;
        var previous = App.DataDirectory;
        App.DataDirectory = Path.GetFullPath(dataDir);
        Directory.CreateDirectory(App.DataDirectory);
        // A soak writes the save on every level: it must have the folder to itself.
        using var folderLock = DataFolderLock.TryTake(App.DataDirectory, out bool busy);
        if (busy)
        {
            Console.Error.WriteLine($"Another copy of the game is using {App.DataDirectory}; a soak needs the folder to itself");
            App.DataDirectory = previous;
            return 75;
        }
        var stderr = new StderrLogSink();
        var file = new FileLogSink(DataPaths.LogFile);
        try
        {
            using var host = new HeadlessHost(emptyScene: false);
            Log.AddSink(stderr);
            Log.AddSink(file);
            using var store = new SqliteKeyValueStore(DataPaths.StoreFile);
            KeyValueStore.Current = store;
            Screen.Set(width, height);
            GameBootstrap.Register();
            Console.Error.WriteLine($"Soak of levels {from}-{to}; save and logs in {App.DataDirectory}");
            var runner = new SoakRunner { From = from, To = to, Print = print };
            configure?.Invoke(runner);
            var r = runner.Run(host);
            return r.Exceptions == 0 && r.Stuck == null ? 0 : 1;
        }
        finally
        {
            Log.RemoveSink(stderr);
            Log.RemoveSink(file);
            file.Dispose();
            App.DataDirectory = previous;
        }
    }
}
