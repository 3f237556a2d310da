/*
 * Registers a loader for materials when the assembly's module is initialised, then turns each
 * requested JSON file into a Material. Load walks the root object's entries and picks a case by
 * name, while the small helpers check each value's JSON kind before converting it. A wrong kind or
 * an unknown name throws a ContentException naming the file and the field, so no half-filled
 * material is returned. Entries left out keep the defaults set by Material.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Pebblix.Engine.Content;

namespace Pebblix.Engine.Rendering;

/// <summary>
/// Materials as content: a field of type <see cref="Material"/> takes {"asset": "materials/ball_red"},
/// read from content/materials/ball_red.json:
/// <code>
/// { "color": "#FF5A5F", "glossiness": 0.75, "texture": "ground", "unlit": false,
///   "tiling": [1, 1], "offset": [0, 0], "colors": { "_ParticleSpawnedColor": "#FF9A9C" }, "floats": { "_Metallic": 0 } }
/// </code>
/// Every entry is optional. A loaded material is shared; renderers copy it when they change it.
/// </summary>
internal static class MaterialAssets
{
#pragma warning disable CA2255 // the engine's asset types are known as soon as it loads
    /// <summary>
    /// The runtime runs this by itself when the module is initialised, so no caller has to register
    /// the type before asking for a material.
    /// </summary>
    [ModuleInitializer]
    internal static void Register() => Assets.Register<Material>(Load);
#pragma warning restore CA2255

    internal static Material Load(string path)
    {
        using var doc = ContentSystem.ParseJson(path, out var file);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new ContentException($"{file}: a material must be a JSON object");
        // The last part of the path is the default name: "materials/ball_red" gives "ball_red"
        // unless a "name" entry replaces it.
        var m = new Material(Path.GetFileName(path));
        foreach (var p in root.EnumerateObject())
        {
            // Field names match in any letter case, so "Color" and "color" reach the same case and
            // the later one in the file wins.
            switch (p.Name.ToLowerInvariant())
            {
                case "name": m.Name = Text(file, p); break;
                case "color": m.Color = ColorOf(file, p.Name, p.Value); break;
                // An explicit null means no texture; the other text field, "name", rejects null.
                case "texture": m.Texture = p.Value.ValueKind == JsonValueKind.Null ? null : Text(file, p); break;
                case "unlit": m.Unlit = Bool(file, p); break;
                // Out-of-range values are pulled into 0..1 rather than refused, so 1.5 loads as 1.
                case "glossiness": m.Glossiness = Mathf.Clamp01(Number(file, p.Name, p.Value)); break;
                case "tiling": m.Tiling = Pair(file, p); break;
                case "offset": m.Offset = Pair(file, p); break;
                case "colors":
                    if (p.Value.ValueKind != JsonValueKind.Object) throw new ContentException($"{file}: 'colors' must map property names to colours");
                    // Property names keep their letter case here, unlike the fields above. The key
                    // "_Color" sets the main colour through SetColor, so it and a "color" entry
                    // overwrite each other in file order.
                    foreach (var c in p.Value.EnumerateObject()) m.SetColor(c.Name, ColorOf(file, "colors." + c.Name, c.Value));
                    break;
                case "floats":
                    if (p.Value.ValueKind != JsonValueKind.Object) throw new ContentException($"{file}: 'floats' must map property names to numbers");
                    foreach (var f in p.Value.EnumerateObject()) m.SetFloat(f.Name, Number(file, "floats." + f.Name, f.Value));
                    break;
                // Refusing unknown names makes a misspelt field such as "colour" fail at load
                // instead of being silently ignored.
                default: throw new ContentException($"{file}: unknown material field '{p.Name}'");
            }
        }
        return m;
    }

    static string Text(string file, JsonProperty p)
        => p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw new ContentException($"{file}: '{p.Name}' must be a string");

    static bool Bool(string file, JsonProperty p)
        => p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False ? p.Value.GetBoolean() : throw new ContentException($"{file}: '{p.Name}' must be true or false");

    /// <summary>
    /// The kind is tested first because GetSingle throws its own exception on anything but a
    /// number. The finite test catches numbers too large for a float, such as 1e50, which would
    /// otherwise load as infinity.
    /// </summary>
    static float Number(string file, string field, JsonElement v)
        => v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle()) ? v.GetSingle() : throw new ContentException($"{file}: '{field}' must be a number");

    static Vector2 Pair(string file, JsonProperty p)
    {
        if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() != 2) throw new ContentException($"{file}: '{p.Name}' must be [x, y]");
        return new Vector2(Number(file, p.Name, p.Value[0]), Number(file, p.Name, p.Value[1]));
    }

    static Color ColorOf(string file, string field, JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString(), out var c)) return c;
        throw new ContentException($"{file}: '{field}' must be a colour like \"#RRGGBB\" or \"#RRGGBBAA\"");
    }
}
