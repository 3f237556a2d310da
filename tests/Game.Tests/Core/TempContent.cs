using Pebblix.Engine.Content;

namespace Pebblix.Game.Tests.Core;

/// <summary>
/// A throw-away content folder laid over the real one for one test: files written here win, every
/// other path still reads the game's content. The real root comes back on dispose.
/// </summary>
public sealed class TempContent : IDisposable
{
    readonly string _previous;
    public string Dir { get; }

    public TempContent(bool copyRealContent = false)
    {
        _previous = ContentSystem.Root;
        Dir = Path.Combine(Path.GetTempPath(), "pebblix-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        if (copyRealContent) Copy(_previous, Dir);
        ContentSystem.Root = Dir;
    }

    static void Copy(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), true);
    }

    /// <summary>Writes content/<paramref name="resourcePath"/>.json; single quotes become double quotes.</summary>
    public TempContent Write(string resourcePath, string json)
    {
        var file = Path.Combine(Dir, resourcePath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json.Replace('\'', '"'));
        return this;
    }

    public void Dispose()
    {
        ContentSystem.Root = _previous;
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
