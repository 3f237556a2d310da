/*
 * Ties a value being read to its place in the content, so that errors can name that place and
 * quote the JSON as short one-line text.
 */
using System.Text.Json;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Content;

/// <summary>Where a value is being read: file, object, component and the object that holds it (for relative paths).</summary>
internal sealed class ReadScope
{
    public ContentReader Reader { get; }
    public SceneObject Holder { get; }
    public string ObjectPath { get; }
    public string Component { get; }

    public ReadScope(ContentReader reader, SceneObject holder, string objectPath, string component)
    {
        Reader = reader;
        Holder = holder;
        ObjectPath = objectPath;
        Component = component;
    }

    public string File => Reader.FileName;

    /// <summary>
    /// Only builds the exception; the caller has to throw it.
    /// </summary>
    public ContentException Fail(string field, string problem) => new(File, ObjectPath, Component, field, problem);

    /// <summary>
    /// Raw text keeps the quotes of a string, so "5" and 5 read differently in a message.
    /// </summary>
    public static string Describe(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object: return "an object " + Clip(e.GetRawText());
            case JsonValueKind.Array: return "an array " + Clip(e.GetRawText());
            case JsonValueKind.Null: return "null";
            default: return Clip(e.GetRawText());
        }
    }

    static string Clip(string raw)
    {
        // Indented JSON spans lines; each break becomes one space, so the length stays the same.
        raw = raw.Replace('\n', ' ').Replace('\r', ' ');
        // 60 characters pass whole; 61 become 57 plus three dots, so the result never exceeds 60.
        return raw.Length <= 60 ? raw : raw[..57] + "...";
    }
}
