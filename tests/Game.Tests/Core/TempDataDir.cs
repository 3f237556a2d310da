using Pebblix.Engine.Hosting;

namespace Pebblix.Game.Tests.Core;

/// <summary>A throw-away data directory for one test (save file, analytics); the previous one comes back on dispose.</summary>
public sealed class TempDataDir : IDisposable
{
    readonly string _previous;
    public string Dir { get; }

    public TempDataDir()
    {
        _previous = App.DataDirectory;
        Dir = Path.Combine(Path.GetTempPath(), "pebblix-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        App.DataDirectory = Dir;
    }

    public string PathOf(string fileName) => Path.Combine(Dir, fileName);

    public void Dispose()
    {
        App.DataDirectory = _previous;
        try { Directory.Delete(Dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
