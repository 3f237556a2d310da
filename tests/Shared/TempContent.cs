using Pebblix.Engine.Content;

namespace Pebblix.Tests;

/// <summary>A throw-away content folder for one test; the real content root comes back on dispose.</summary>
public sealed class TempContent : IDisposable
{
    readonly string _previous;
    public string Dir { get; }

    public TempContent()
    {
        _previous = ContentSystem.Root;
        Dir = Path.Combine(Path.GetTempPath(), "pebblix-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        ContentSystem.Root = Dir;
    }

    /// <summary>Writes content/<paramref name="resourcePath"/>.json; single quotes become double quotes to keep tests readable.</summary>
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
