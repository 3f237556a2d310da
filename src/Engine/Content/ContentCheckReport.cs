using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Content;

/// <summary>Where an <see cref="IContentCheck"/> writes what it found: one warning per problem.</summary>
public sealed class ContentCheckReport
{
    readonly string _file;
    string _objectPath, _component;

    internal ContentCheckReport(string file) { _file = file; }

    /// <summary>Problems reported so far for the file.</summary>
    public int Count { get; private set; }

    internal void At(string objectPath, string component)
    {
        _objectPath = objectPath;
        _component = component;
    }

    /// <summary>Writes "file: object 'path' component Type field 'f': problem" as a warning.</summary>
    public void Warn(string field, string problem)
    {
        Count++;
        Log.Warning(new ContentException(_file, _objectPath, _component, field, problem).Message);
    }

    /// <summary>Asks every checkable component under <paramref name="root"/>; called once per file read.</summary>
    internal static void Run(string file, SceneObject root)
    {
        ContentCheckReport report = null;
        Walk(root, root.Name, ref report, file);
    }

    static void Walk(SceneObject obj, string path, ref ContentCheckReport report, string file)
    {
        foreach (var c in obj.Components)
        {
            if (c is not IContentCheck check) continue;
            report ??= new ContentCheckReport(file);
            report.At(path, c.GetType().Name);
            try { check.CheckContent(report); }
            catch (Exception e) { Log.Error($"{file}: object '{path}': content check of {c.GetType().Name} failed: {e.Message}"); }
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            Walk(child, path + "/" + child.Name, ref report, file);
        }
    }
}
