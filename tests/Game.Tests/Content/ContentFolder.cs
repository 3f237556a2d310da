using Pebblix.Engine.Content;

namespace Pebblix.Game.Tests.Content;

/// <summary>
/// The templates of the content folder, found by walking it, so a template is covered the day it is
/// added. Scenes, the physics layer table and material files are other formats and are left out.
/// </summary>
internal static class ContentFolder
{
    static readonly string[] NotTemplates = { "scenes", "physics", "materials" };

    /// <summary>Resource paths ("balls/Ball") of every template, or of those under the given folders.</summary>
    public static IEnumerable<string> Templates(params string[] folders)
    {
        var root = ContentSystem.Root;
        var starts = folders.Length == 0 ? new[] { root } : folders.Select(f => Path.Combine(root, f));
        return starts.SelectMany(start => Directory.EnumerateFiles(start, "*.json", SearchOption.AllDirectories))
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')[..^".json".Length])
            .Where(p => !NotTemplates.Contains(p.Split('/')[0]))
            .OrderBy(p => p, StringComparer.Ordinal);
    }

    public static TheoryData<string> TheoryOf(params string[] folders)
    {
        var data = new TheoryData<string>();
        foreach (var p in Templates(folders)) data.Add(p);
        return data;
    }
}
