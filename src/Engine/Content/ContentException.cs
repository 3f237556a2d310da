namespace Pebblix.Engine.Content;

/// <summary>
/// Bad or missing content. The message names the file, the object path, the component and the field,
/// e.g. "levels/Level3.json: object 'Level3/Spawner' component BallSpawner field 'count': expected an integer, got \"ten\"".
/// </summary>
public sealed class ContentException : Exception
{
    /// <summary>The content file, with its extension ("levels/Level3.json"); null when no file is involved.</summary>
    public string File { get; }
    /// <summary>Path of the object inside the file ("Level3/Spawner"), or null.</summary>
    public string ObjectPath { get; }
    /// <summary>Component type name, or null.</summary>
    public string Component { get; }
    /// <summary>Field (or object key) with its index path ("chunks[2]"), or null.</summary>
    public string Field { get; }
    /// <summary>What is wrong, without the location.</summary>
    public string Problem { get; }

    public ContentException(string message) : base(message) { Problem = message; }

    public ContentException(string file, string objectPath, string component, string field, string problem, Exception inner = null)
        : base(Compose(file, objectPath, component, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Component = component;
        Field = field;
        Problem = problem;
    }

    static string Compose(string file, string objectPath, string component, string field, string problem)
    {
        var sb = new System.Text.StringBuilder();
        if (file != null) sb.Append(file);
        var where = new List<string>(3);
        if (objectPath != null) where.Add($"object '{objectPath}'");
        if (component != null) where.Add($"component {component}");
        if (field != null) where.Add($"field '{field}'");
        if (where.Count > 0)
        {
            if (sb.Length > 0) sb.Append(": ");
            sb.Append(string.Join(' ', where));
        }
        if (sb.Length > 0) sb.Append(": ");
        sb.Append(problem);
        return sb.ToString();
    }
}
