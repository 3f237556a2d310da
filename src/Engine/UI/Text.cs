using Pebblix.Engine.Content;
using System.Numerics;

namespace Pebblix.Engine.UI;

/// <summary>
/// A string drawn in the UI font inside its rect. The text keeps its character geometry
/// (<see cref="Geometry"/>): one quad per visible character that effects may move and tint after it
/// is generated. Geometry is regenerated lazily when the string, size, layout settings, the rect's size
/// or the font change, or at once with <see cref="ForceMeshUpdate"/>; every regeneration raises
/// <see cref="OnGeometryBuilt"/> so an effect that must persist can apply itself again.
/// </summary>
public sealed class Text : Graphic
{
    string _value = "";
    float _fontSize = 36f, _minFontSize = 10f, _lineSpacing = 1f, _characterSpacing;
    TextAnchor _alignment = TextAnchor.MiddleCenter;
    bool _wordWrap = true, _autoSize;
    Color _color = Color.White;

    readonly TextGeometry _geometry = new();

    /// <summary>Texts let touches through unless asked otherwise: labels over the level must not stop digging.</summary>
    public Text() { RaycastTarget = false; }

    bool _dirty = true;
    int _builtRectVersion = -1, _builtFontVersion = -1;

    [Serialized] public string Value { get => _value; set { value ??= ""; if (_value == value) return; _value = value; _dirty = true; } }
    /// <summary>Font size in canvas units (the cell height from descent to ascent, with the fallback metrics).</summary>
    [Range(0, 2000)] [Serialized] public float FontSize { get => _fontSize; set { if (_fontSize == value) return; _fontSize = MathF.Max(0f, value); _dirty = true; } }
    [Serialized] public TextAnchor Alignment { get => _alignment; set { if (_alignment == value) return; _alignment = value; _dirty = true; } }
    [Serialized] public FontStyle FontStyle { get; set; }
    [Serialized] public bool WordWrap { get => _wordWrap; set { if (_wordWrap == value) return; _wordWrap = value; _dirty = true; } }
    /// <summary>Shrink the size (down to <see cref="MinFontSize"/>) until the text fits its rect.</summary>
    [Serialized] public bool AutoSize { get => _autoSize; set { if (_autoSize == value) return; _autoSize = value; _dirty = true; } }
    [Range(0, 2000)] [Serialized] public float MinFontSize { get => _minFontSize; set { if (_minFontSize == value) return; _minFontSize = value; _dirty = true; } }
    /// <summary>Multiplier of the font's line height.</summary>
    [Serialized] public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing == value) return; _lineSpacing = value; _dirty = true; } }
    /// <summary>Extra space after every character, canvas units.</summary>
    [Serialized] public float CharacterSpacing { get => _characterSpacing; set { if (_characterSpacing == value) return; _characterSpacing = value; _dirty = true; } }
    /// <summary>Outline drawn around the glyphs; none while the width is 0.</summary>
    [Serialized] public Color OutlineColor { get; set; } = Color.Black;
    [NonNegative] [Serialized] public float OutlineWidth { get; set; }

    /// <summary>Setting the colour recolours every character (effects' tints are replaced) but keeps positions.</summary>
    [Serialized] public override Color Color
    {
        get => _color;
        set
        {
            _color = value;
            if (_dirty) return;
            int n = _geometry.VertexCount;
            for (int i = 0; i < n; i++) _geometry.Colors[i] = value;
        }
    }

    /// <summary>Raised after each regeneration of the geometry.</summary>
    public event Action<Text> OnGeometryBuilt;

    /// <summary>The current character geometry, regenerated first if anything it depends on changed.</summary>
    public TextGeometry Geometry { get { EnsureGeometry(); return _geometry; } }

    /// <summary>The size the text would need without wrapping, canvas units.</summary>
    public Vector2 PreferredSize => TextLayout.Preferred(_value, Settings(_fontSize), UIFont.Metrics);

    /// <summary>The height the text needs at its font size when wrapped to <paramref name="width"/>, canvas units.</summary>
    public float PreferredHeight(float width) => TextLayout.PreferredHeight(_value, width, Settings(_fontSize), UIFont.Metrics);

    /// <summary>Regenerates the geometry now (removing any effect's changes).</summary>
    public void ForceMeshUpdate()
    {
        _dirty = true;
        EnsureGeometry();
    }

    TextLayout.Settings Settings(float size) => new(size, _alignment, _wordWrap, _lineSpacing, _characterSpacing);

    void EnsureGeometry()
    {
        var rect = RectTransform.Rect;
        int rectVersion = RectTransform.LayoutVersion;
        if (!_dirty && rectVersion == _builtRectVersion && UIFont.Version == _builtFontVersion) return;
        _dirty = false;
        _builtRectVersion = rectVersion;
        _builtFontVersion = UIFont.Version;
        var m = UIFont.Metrics;
        float size = _fontSize;
        if (_autoSize) size = TextLayout.FitSize(_value, rect, _minFontSize, Settings(_fontSize), m);
        TextLayout.Build(_geometry, _value, rect, Settings(size), _color, m);
        var handler = OnGeometryBuilt;
        if (handler != null)
        {
            try { handler(this); }
            catch (Exception e) { Logging.Log.Error($"Text geometry handler on '{Name}' failed: {e}"); }
        }
    }

    internal override void Draw(UIDrawList list, float scale, float alpha)
    {
        var g = Geometry;
        if (g.VisibleCount == 0) return;
        var tint = CurrentTint;
        tint = tint with { A = tint.A * alpha };
        if (tint.A <= 0f) return;
        var m = RectTransform.LocalToCanvasMatrix * Matrix3x2.CreateScale(scale);
        float axisScale = new Vector2(m.M21, m.M22).Length() / MathF.Max(scale, 1e-6f);
        int start = list.Glyphs.Count;
        var chars = g.Characters;
        for (int i = 0; i < g.CharacterCount; i++)
        {
            ref readonly var c = ref chars[i];
            if (!c.IsVisible) continue;
            int v = c.VertexIndex;
            list.Glyphs.Add(new UIGlyph
            {
                Character = c.Character,
                BottomLeft = Vector2.Transform(g.Vertices[v], m),
                TopLeft = Vector2.Transform(g.Vertices[v + 1], m),
                TopRight = Vector2.Transform(g.Vertices[v + 2], m),
                BottomRight = Vector2.Transform(g.Vertices[v + 3], m),
                ColorBottomLeft = g.Colors[v] * tint,
                ColorTopLeft = g.Colors[v + 1] * tint,
                ColorTopRight = g.Colors[v + 2] * tint,
                ColorBottomRight = g.Colors[v + 3] * tint,
            });
        }
        list.Add(new UIDrawCommand
        {
            Kind = UIDrawKind.Text,
            GlyphStart = start,
            GlyphCount = list.Glyphs.Count - start,
            FontSize = g.FontSize * scale * axisScale,
            Bold = FontStyle == FontStyle.Bold,
            OutlineColor = OutlineColor with { A = OutlineColor.A * tint.A },
            OutlineWidth = OutlineWidth * scale * axisScale,
            Color = _color,
            Source = SceneObject,
        });
    }
}
