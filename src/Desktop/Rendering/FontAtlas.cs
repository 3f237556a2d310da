using System.Numerics;
using Pebblix.Engine.Logging;
using Pebblix.Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Pebblix.Desktop.Rendering;

/// <summary>
/// A TTF rasterised once at a large size, with its measures for the UI layout (<see cref="IFontMetrics"/>)
/// and drawing of glyphs into the cells the layout made. raylib sizes a font by the full height from
/// descender to ascender, the same notion of size as the UI's.
/// </summary>
internal sealed class FontAtlas : IFontMetrics, IDisposable
{
    const int BaseSize = 96;
    readonly Dictionary<char, int> _index = new();
    readonly float _ascent, _descent, _lineHeight; // in ems of the size
    readonly bool _loaded;

    public Font Font { get; }

    /// <summary>False for raylib's built-in stand-in.</summary>
    public bool Loaded => _loaded;

    OutlineGlyphs _outlines;
    /// <summary>This font's baked outlines, made on first use.</summary>
    public OutlineGlyphs Outlines => _outlines ??= new OutlineGlyphs(this);

    /// <summary>Where a glyph lies in the font's image, in texels, and its offsets and advance at the base size.</summary>
    public readonly record struct GlyphInfo(float RecX, float RecY, float RecWidth, float RecHeight, float OffsetX, float OffsetY, float Advance);

    public unsafe bool TryGlyph(char ch, out GlyphInfo info)
    {
        info = default;
        if (ch == ' ' || ch == '\n' || ch == '\r' || ch == '\t') return false;
        int i = IndexOf(ch);
        var g = Font.Glyphs[i];
        var rec = Font.Recs[i];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : rec.Width + g.OffsetX;
        if (adv <= 0f) return false;
        info = new GlyphInfo(rec.X, rec.Y, rec.Width, rec.Height, g.OffsetX, g.OffsetY, adv);
        return true;
    }

    FontAtlas(Font font, TrueTypeVMetrics m, bool loaded)
    {
        Font = font;
        _loaded = loaded;
        float h = m.Ascender - m.Descender;
        _ascent = m.Ascender / h;
        _descent = -m.Descender / h;
        _lineHeight = (h + m.LineGap) / h;
    }

    /// <summary>Loads the font, or raylib's built-in one (with a warning) when the file is missing or bad.</summary>
    public static FontAtlas Load(string path)
    {
        if (path != null && File.Exists(path) && !Pebblix.Engine.Rendering.FontFileCheck.LooksUsable(path, out var damage))
        {
            // The rasteriser trusts the file; a damaged one would take the process down.
            Log.Warning($"Font '{path}' is not usable ({damage}); using the built-in font");
        }
        else if (path != null && File.Exists(path))
        {
            var codepoints = Codepoints();
            var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                var tex = font.Texture;
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                font.Texture = tex;
                return new FontAtlas(font, TrueTypeVMetrics.Read(path), true);
            }
            Log.Warning($"Font '{path}' could not be loaded; using the built-in font");
        }
        else Log.Warning($"Font file '{path}' is missing; using the built-in font");
        return new FontAtlas(Raylib.GetFontDefault(), new TrueTypeVMetrics(8, -2, 0), false);
    }

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2022, 0x2026, 0x20AC, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2665, 0x00D7 });
        return list.ToArray();
    }

    int IndexOf(char c)
    {
        if (_index.TryGetValue(c, out var i)) return i;
        i = Raylib.GetGlyphIndex(Font, c);
        _index[c] = i;
        return i;
    }

    float Scale => (float)1f / Font.BaseSize;

    // ----- IFontMetrics (sizes in whatever unit the caller uses) -----

    public unsafe float GetAdvance(char c, float fontSize)
    {
        if (c == '\n' || c == '\r') return 0f;
        int i = IndexOf(c);
        var g = Font.Glyphs[i];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[i].Width + g.OffsetX;
        return adv * Scale * fontSize;
    }

    public float GetKerning(char left, char right, float fontSize) => 0f;
    public float GetAscent(float fontSize) => _ascent * fontSize;
    public float GetDescent(float fontSize) => _descent * fontSize;
    public float GetLineHeight(float fontSize) => _lineHeight * fontSize;

    public float Measure(string text, float fontSize)
    {
        float w = 0f;
        foreach (var ch in text) w += GetAdvance(ch, fontSize);
        return w;
    }

    /// <summary>One line of text with its cell's top-left corner at <paramref name="topLeft"/> (top-down pixels).</summary>
    public void DrawTopLeft(string text, Vector2 topLeft, float fontSize, RlColor color)
    {
        float x = topLeft.X;
        foreach (var ch in text)
        {
            if (ch != ' ') DrawGlyph(ch, new Vector2(x, topLeft.Y), fontSize, color);
            x += GetAdvance(ch, fontSize);
        }
    }

    /// <summary>
    /// The outline of <see cref="DrawTopLeft"/>'s text, <paramref name="width"/> pixels wide: each glyph
    /// one quad from its baked outline, or eight offset copies where it has none.
    /// </summary>
    public void DrawOutlineTopLeft(string text, Vector2 topLeft, float fontSize, RlColor color, float width)
    {
        float x = topLeft.X;
        var outlines = Outlines;
        foreach (var ch in text)
        {
            float adv = GetAdvance(ch, fontSize);
            if (ch != ' ')
            {
                var tl = new Vector2(x, topLeft.Y);
                var tr = tl + new Vector2(adv, 0);
                var bl = tl + new Vector2(0, fontSize);
                if (!outlines.Draw(ch, tl, tr, tr + new Vector2(0, fontSize), bl, color, width, 8))
                    for (int k = 0; k < 8; k++)
                    {
                        float a = MathF.Tau * k / 8;
                        DrawGlyph(ch, tl + new Vector2(MathF.Cos(a), MathF.Sin(a)) * width, fontSize, color);
                    }
            }
            x += adv;
        }
    }

    void DrawGlyph(char ch, Vector2 topLeft, float size, RlColor color)
    {
        var tl = topLeft;
        var tr = topLeft + new Vector2(GetAdvance(ch, size), 0);
        var bl = topLeft + new Vector2(0, size);
        var br = tr + new Vector2(0, size);
        DrawGlyphInCell(UISurface.Of(Font.Texture), ch, tl, tr, br, bl, color, color, color, color);
    }

    /// <summary>
    /// Draws a glyph's image inside its cell, the cell given by its corners in top-down pixels (so it
    /// may be rotated or sheared), with a colour per corner, sampling the font's image where
    /// <paramref name="image"/> places it. Batched by rlgl; the caller flushes.
    /// </summary>
    public unsafe void DrawGlyphInCell(in UISurface image, char ch, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, RlColor ctl, RlColor ctr, RlColor cbr, RlColor cbl)
    {
        if (ch == ' ' || ch == '\n' || ch == '\r' || ch == '\t') return;
        int i = IndexOf(ch);
        var g = Font.Glyphs[i];
        var rec = Font.Recs[i];
        float pad = Font.GlyphPadding;
        float adv = g.AdvanceX != 0 ? g.AdvanceX : rec.Width + g.OffsetX;
        if (adv <= 0f) return;
        float bs = Font.BaseSize;
        // The glyph's box in cell units: x over the advance, y over the full height, from the top.
        float u0 = (g.OffsetX - pad) / adv, u1 = (g.OffsetX + rec.Width + pad) / adv;
        float v0 = (g.OffsetY - pad) / bs, v1 = (g.OffsetY + rec.Height + pad) / bs;
        float tw = Font.Texture.Width, th = Font.Texture.Height;
        float s0 = (rec.X - pad) / tw, s1 = (rec.X + rec.Width + pad) / tw;
        float t0 = (rec.Y - pad) / th, t1 = (rec.Y + rec.Height + pad) / th;

        Vector2 P(float u, float v) => tl + (tr - tl) * u + (bl - tl) * v;
        RlColor C(float u, float v)
        {
            u = Math.Clamp(u, 0f, 1f); v = Math.Clamp(v, 0f, 1f);
            static float L(float a, float b, float t) => a + (b - a) * t;
            byte Ch(byte a, byte b, byte c, byte d) => (byte)Math.Clamp(MathF.Round(L(L(a, b, u), L(d, c, u), v)), 0, 255);
            return new RlColor(Ch(ctl.R, ctr.R, cbr.R, cbl.R), Ch(ctl.G, ctr.G, cbr.G, cbl.G), Ch(ctl.B, ctr.B, cbr.B, cbl.B), Ch(ctl.A, ctr.A, cbr.A, cbl.A));
        }

        // As triangles (the two rlgl splits a quad into): the UI draws everything so, in one call.
        image.BeginTriangles();
        var k0 = C(u0, v0); var k1 = C(u0, v1); var k2 = C(u1, v1); var k3 = C(u1, v0);
        Vertex(image, P(u0, v0), s0, t0, k0);
        Vertex(image, P(u0, v1), s0, t1, k1);
        Vertex(image, P(u1, v1), s1, t1, k2);
        Vertex(image, P(u0, v0), s0, t0, k0);
        Vertex(image, P(u1, v1), s1, t1, k2);
        Vertex(image, P(u1, v0), s1, t0, k3);
        Rlgl.End();
    }

    static void Vertex(in UISurface image, Vector2 p, float s, float t, RlColor c)
    {
        var uv = image.Map(s, t);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void Dispose()
    {
        _outlines?.Dispose();
        if (_loaded) Raylib.UnloadFont(Font);
    }
}
