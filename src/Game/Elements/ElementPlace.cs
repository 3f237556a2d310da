using Pebblix.Engine.Scenes;
using Pebblix.Game.Core;
using Pebblix.Game.Levels;

namespace Pebblix.Game.Elements;

/// <summary>
/// Names an element in log lines the way content errors do: the file it was authored in (the chunk or
/// hand-made level around it) and its object path from that file's root.
/// </summary>
public static class ElementPlace
{
    public static string Describe(SceneObject obj)
    {
        if (obj == null) return "(no object)";
        var names = new List<string>();
        string file = null;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            names.Add(Clean(o.Name));
            if (o.GetComponent<Chunk>() != null) { file = $"levels/chunks/{Clean(o.Name)}.json"; break; }
            if (o.GetComponent<Level>() != null && o.GetComponent<ChunkedLevel>() == null) { file = $"levels/{Clean(o.Name)}.json"; break; }
        }
        names.Reverse();
        var path = string.Join('/', names);
        return file != null ? $"{file}: object '{path}'" : $"object '{path}'";
    }

    static string Clean(string name) => name?.Replace("(Clone)", "").Trim() ?? "";
}
