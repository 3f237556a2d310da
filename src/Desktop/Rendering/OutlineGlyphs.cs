using System.Numerics;
using Pebblix.Engine.Logging;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Pebblix.Desktop.Rendering;

/// <summary>
/// A font's outlines baked into an image of their own: for each glyph, outline width and outline
/// alpha, the union of the eight or twelve offset copies the outline used to be drawn as, composited
/// as the blending did (a = 1 − Π(1 − A·aᵢ)). An outlined glyph is then one outline quad and one fill
/// quad, one texture sample a pixel each, instead of a sample for every copy.
/// Each mip level holds the union of the copies as they were sampled from the same level of the font,
/// at twice that level's texel density (the image is at twice the font's scale, read with a level
/// bias of −1, so the sampler reads level L of both): filtering between its texels then comes much
/// closer to the copies' blend of filtered samples than it would at the font's own density.
/// The width is kept relative to the font size, so a text that scales keeps its cells, and each cell
/// keeps its glyph's position modulo <see cref="Phase"/>, so its texels lie on the font's.
/// </summary>
internal sealed class OutlineGlyphs : IDisposable
{
    const int Size = 4096;
    const int Phase = 32;
    const int Gap = 32;       // empty units around a cell, so no level text is drawn at reads a neighbour
    const int Steps = 16;     // outline widths kept to a sixteenth of a texel
    const double BudgetMs = 2.0; // baking a frame
    const int MaxLevel = 6;   // font levels baked: down to 1.5-pixel text; deeper levels stay empty

    readonly FontAtlas _font;
    readonly Dictionary<Key, Cell> _cells = new();
    readonly List<Piece> _pending = new();
    readonly List<AlphaLevel> _levels = new();
    AlphaLevel _source;
    Texture2D _texture;
    bool _created, _full;
    double _budget = BudgetMs;
    int _x = Gap, _y = Gap, _rowHeight;

    readonly record struct Key(char Ch, byte Alpha, byte Dirs, int Width);
    public readonly record struct Piece(int Level, int X, int Y, int Width, int Height, byte[] Pixels);
    readonly record struct Cell(float S0, float T0, float S1, float T1, float X0, float Y0, float X1, float Y1);

    public OutlineGlyphs(FontAtlas font) => _font = font;

    /// <summary>Starts a frame's time for baking.</summary>
    public void BeginFrame() => _budget = BudgetMs;

    public Texture2D Texture => _texture;

    /// <summary>
    /// Makes sure the glyph's outline is baked (or queued for <see cref="Upload"/>). False when the
    /// cell is not an upright, evenly scaled one or the image is full: the caller draws copies.
    /// </summary>
    public bool Prepare(char ch, Vector2 tl, Vector2 tr, Vector2 bl, byte alpha, float width, int dirs)
        => Locate(ch, tl, tr, bl, alpha, width, dirs, out _);

    bool Locate(char ch, Vector2 tl, Vector2 tr, Vector2 bl, byte alpha, float width, int dirs, out Cell cell)
    {
        cell = default;
        if (!_font.Loaded || alpha == 0) return false;
        if (!_font.TryGlyph(ch, out var g)) return false;
        float h = bl.Y - tl.Y, w = tr.X - tl.X;
        // Upright and unmirrored only: the copies' offsets are in screen pixels, so a turned glyph
        // would need its own pattern.
        if (h < 1f || w <= 0f || MathF.Abs(tl.Y - tr.Y) > 1e-3f || MathF.Abs(tl.X - bl.X) > 1e-3f) return false;
        float perPixel = _font.Font.BaseSize / h;
        if (MathF.Abs(g.Advance / w - perPixel) > perPixel * 1e-3f) return false;
        int steps = (int)MathF.Round(width * perPixel * Steps);
        if (steps <= 0) return false;
        var key = new Key(ch, alpha, (byte)dirs, steps);
        if (_cells.TryGetValue(key, out cell)) return true;
        // A new screen may bring dozens of glyphs: they are baked a few at a time, drawn as copies
        // until then (which look the same).
        if (_full || _budget <= 0) return false;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        bool baked = Bake(g, key, out cell);
        _budget -= System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (!baked) return false;
        _cells[key] = cell;
        return true;
    }

    /// <summary>Sends the cells baked since the last call to the image, each mip level as baked.</summary>
    public void Upload()
    {
        if (_pending.Count == 0) return;
        // Quads already in the batch must not see the image change under them.
        Rlgl.DrawRenderBatchActive();
        GlTexture.Update(_texture.Id, _pending);
        _pending.Clear();
    }

    /// <summary>
    /// The glyph's outline as one quad over its cell grown by the outline (corners in top-down pixels),
    /// in the outline's colour. False when it has no baked cell: the caller draws copies.
    /// </summary>
    public bool Draw(char ch, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, RlColor color, float width, int dirs)
    {
        if (!Locate(ch, tl, tr, bl, color.A, width, dirs, out var cell)) return false;
        Upload();
        _font.TryGlyph(ch, out var g);
        float bs = _font.Font.BaseSize;
        // Texel coordinates of the font image to the glyph's cell units, as the fill quad maps them.
        float U(float x) => (x - g.RecX + g.OffsetX) / g.Advance;
        float V(float y) => (y - g.RecY + g.OffsetY) / bs;
        Vector2 P(float x, float y) => tl + (tr - tl) * U(x) + (bl - tl) * V(y);
        var surface = UISurface.Of(_texture);
        surface.BeginTriangles();
        Rlgl.Color4ub(color.R, color.G, color.B, 255);
        Vertex(P(cell.X0, cell.Y0), cell.S0, cell.T0);
        Vertex(P(cell.X0, cell.Y1), cell.S0, cell.T1);
        Vertex(P(cell.X1, cell.Y1), cell.S1, cell.T1);
        Vertex(P(cell.X0, cell.Y0), cell.S0, cell.T0);
        Vertex(P(cell.X1, cell.Y1), cell.S1, cell.T1);
        Vertex(P(cell.X1, cell.Y0), cell.S1, cell.T0);
        Rlgl.End();
        return true;
    }

    static void Vertex(Vector2 p, float s, float t)
    {
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    bool Bake(in FontAtlas.GlyphInfo g, in Key key, out Cell cell)
    {
        cell = default;
        if (!EnsureSource()) return false;
        float d = key.Width / (float)Steps;
        int margin = (int)MathF.Ceiling(d) + 2;
        float pad = _font.Font.GlyphPadding;
        // The glyph's quad in the font image, as the fill draws it; each copy covers it shifted.
        var box = new Vector4(g.RecX - pad, g.RecY - pad, g.RecX + g.RecWidth + pad, g.RecY + g.RecHeight + pad);
        int cx0 = (int)MathF.Floor(box.X) - margin, cy0 = (int)MathF.Floor(box.Y) - margin;
        int cw = (int)MathF.Ceiling(box.Z) + margin - cx0, ch = (int)MathF.Ceiling(box.W) + margin - cy0;
        // The cell at twice the font's scale, in the image's units.
        if (!Allocate(2 * cw, 2 * ch, 2 * cx0, 2 * cy0, out int ax, out int ay)) return false;

        int dirs = key.Dirs;
        var offsets = new Vector2[dirs];
        for (int k = 0; k < dirs; k++)
        {
            float a = MathF.Tau * k / dirs;
            offsets[k] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * d;
        }
        float alpha = key.Alpha / 255f;
        // Every level is the union of that level's copies, not a filtered union: the copies were each
        // filtered before they were blended, and the outline's soft outer edge is that.
        for (int level = 0; level < _levels.Count; level++)
        {
            int s = 1 << level; // image units a texel of this level
            int lx0 = ax / s, ly0 = ay / s;
            int lw = (ax + 2 * cw + s - 1) / s - lx0, lh = (ay + 2 * ch + s - 1) / s - ly0;
            var keep = new float[lw * lh];
            Array.Fill(keep, 1f);
            var src = _levels[level];
            float f = s;  // font texels a texel of the font's level
            // Texel i of this level samples the font's level at cx + i/2 (less a copy's offset), so
            // each copy's bilinear weights repeat every other texel.
            float cx = (cx0 + ((lx0 + 0.5f) * s - ax) / 2f) / f, cy = (cy0 + ((ly0 + 0.5f) * s - ay) / 2f) / f;
            foreach (var off in offsets)
            {
                float px = cx - off.X / f, py = cy - off.Y / f;
                // Where the copy's quad covers the texel centre: px + i/2 within the box.
                int i0 = Math.Max(0, (int)MathF.Ceiling(2f * (box.X / f - px))), i1 = Math.Min(lw - 1, (int)MathF.Floor(2f * (box.Z / f - px)));
                int j0 = Math.Max(0, (int)MathF.Ceiling(2f * (box.Y / f - py))), j1 = Math.Min(lh - 1, (int)MathF.Floor(2f * (box.W / f - py)));
                src.MultiplyHalfSteps(keep, lw, i0, i1, j0, j1, px, py, alpha);
            }
            var pixels = new byte[lw * lh];
            for (int n = 0; n < keep.Length; n++) pixels[n] = (byte)Math.Clamp((int)MathF.Round((1f - keep[n]) * 255f), 0, 255);
            _pending.Add(new Piece(level, lx0, ly0, lw, lh, pixels));
        }
        cell = new Cell(ax / (float)Size, ay / (float)Size, (ax + 2 * cw) / (float)Size, (ay + 2 * ch) / (float)Size, cx0, cy0, cx0 + cw, cy0 + ch);
        return true;
    }

    // A shelf of cells; each placed at the glyph's own texel position modulo Phase.
    bool Allocate(int w, int h, int gx, int gy, out int x, out int y)
    {
        x = y = 0;
        int rowH = h + Phase;
        if (w + Phase + Gap > Size || rowH + Gap > Size) return Full();
        x = Align(_x, gx);
        if (x + w + Gap > Size)
        {
            _y += _rowHeight + Gap;
            _x = Gap;
            _rowHeight = 0;
            x = Align(_x, gx);
        }
        int rowTop = _y;
        y = Align(rowTop, gy);
        if (y + h + Gap > Size) return Full();
        _x = x + w + Gap;
        _rowHeight = Math.Max(_rowHeight, y + h - rowTop);
        if (!_created && !Create()) return Unavailable();
        return true;
    }

    bool Unavailable()
    {
        _full = true;
        return false;
    }

    bool Full()
    {
        if (!_full) Log.Warning($"The outline image is full ({_cells.Count} glyphs); further outlines are drawn as copies");
        _full = true;
        return false;
    }

    static int Align(int from, int like) => from + (((like - from) % Phase) + Phase) % Phase;

    bool Create()
    {
        uint id = GlTexture.Create(Size);
        if (id == 0) return false;
        _texture = new Texture2D { Id = id, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        _created = true;
        return true;
    }

    /// <summary>The font's image as loaded (RGBA, coverage in alpha), so the first outline need not read it back.</summary>
    public void UseSource(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (_levels.Count > 0) return;
        var alpha = new byte[width * height];
        for (int i = 0; i < alpha.Length; i++) alpha[i] = rgba[i * 4 + 3];
        _source = new AlphaLevel(alpha, width, height);
    }

    unsafe bool EnsureSource()
    {
        if (_levels.Count > 0) return true;
        if (_source == null)
        {
            var img = Raylib.LoadImageFromTexture(_font.Font.Texture);
            if (img.Data == null)
            {
                Log.Warning("The font's image could not be read back; its outlines are drawn as copies");
                _full = true;
                return false;
            }
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            UseSource(new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4), img.Width, img.Height);
            Raylib.UnloadImage(img);
        }
        var level = _source;
        _source = null;
        // The font's mip levels as the GL makes them, as deep as text is ever drawn.
        for (int l = 0; l <= MaxLevel && level != null; l++)
        {
            _levels.Add(level);
            level = level.Half();
        }
        return true;
    }

    public void Dispose()
    {
        if (_created) GlTexture.Delete(_texture.Id);
        _created = false;
    }
}
