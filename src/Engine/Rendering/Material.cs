using System.Numerics;

namespace Pebblix.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a main colour (the "_Color" property), an optional texture by name, and
/// named colour and float properties that effects read ("_ParticleSpawnedColor" tints a ball's splashes).
/// A colour with alpha below 1 draws blended, after the opaque objects.
/// </summary>
public sealed class Material
{
    public const string MainColorProperty = "_Color";

    readonly Dictionary<string, Color> _colors = new();
    readonly Dictionary<string, float> _floats = new();

    public Material(string name = "Material") { Name = name; }

    public Material(Color color, string name = "Material") : this(name) { Color = color; }

    /// <summary>A copy with its own properties (the way a renderer gets its own instance).</summary>
    public Material(Material source)
    {
        source ??= new Material();
        Name = source.Name;
        Color = source.Color;
        Texture = source.Texture;
        Unlit = source.Unlit;
        Tiling = source.Tiling;
        Offset = source.Offset;
        Glossiness = source.Glossiness;
        Pattern = source.Pattern;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
    }

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Name of a texture: a PNG under content/textures, or one of the generated ones (see <see cref="TextureLibrary"/>). Null for none.</summary>
    public string Texture { get; set; }
    /// <summary>Drawn with its colour as it is, without light.</summary>
    public bool Unlit { get; set; }
    /// <summary>Texture repeats per unit of texture coordinate.</summary>
    public Vector2 Tiling { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; } = Vector2.Zero;
    /// <summary>0 for a matt surface, 1 for a sharp, bright highlight.</summary>
    public float Glossiness { get; set; }

    /// <summary>
    /// A marking drawn over the colour, so surfaces are told apart without it (0: none; 1..8: stripes, dots,
    /// ring, bands, diagonals, cross, checks, cap). Drawn by the sphere batch.
    /// </summary>
    public int Pattern { get; set; }

    public bool IsTransparent => Color.A < 0.999f;

    public void SetColor(string property, Color color)
    {
        if (property == MainColorProperty) Color = color;
        else _colors[property] = color;
    }

    /// <summary>The named colour; an absent property gives the main colour.</summary>
    public Color GetColor(string property)
    {
        if (property == MainColorProperty) return Color;
        return _colors.TryGetValue(property, out var c) ? c : Color;
    }

    public bool HasProperty(string property)
        => property == MainColorProperty || _colors.ContainsKey(property) || _floats.ContainsKey(property);

    public void SetFloat(string property, float value) => _floats[property] = value;
    public float GetFloat(string property, float fallback = 0f) => _floats.TryGetValue(property, out var v) ? v : fallback;

    public IEnumerable<string> ColorPropertyNames => _colors.Keys.Prepend(MainColorProperty);

    public override string ToString() => $"Material({Name}, {Color.ToHex()})";
}
