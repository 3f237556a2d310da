/*
 * Turns a UIDrawList into textured triangles through rlgl, in list order, so later commands paint
 * over earlier ones. BeginFrame resets the counters and the fonts' outline state, then Draw stores
 * the screen height, bakes text outlines and dispatches the commands to DrawQuad, DrawText or the
 * scissor. Quads branch by sprite, image type and fill into Textured, RoundedQuad, NineSlice or
 * RadialFill, which all end in V, where image coordinates become atlas coordinates. The stored
 * height is shared by Flip, the clip arithmetic and nine-slice scaling, so nothing may be drawn
 * before Draw sets it. The texture-change counters are static and so shared between instances.
 */
using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Pebblix.Desktop.Rendering;

/// <summary>
/// Executes a <see cref="UIDrawList"/>: quads (plain, rounded, sprites, nine-sliced, radial fills) and
/// glyph runs, with scissor clips. UI positions arrive in pixels from the bottom left; raylib draws
/// top-down, so y is flipped here. Everything is drawn as triangles from one atlas (<see cref="UIAtlas"/>),
/// so rlgl keeps the whole list in one draw call between clips.
/// </summary>
internal sealed class UIRenderer : IDisposable
{
    readonly TextureCache _sprites;
    readonly FontAtlas _font;
    readonly FontAtlas _regular;
    readonly UIAtlas _atlas;
    /// <summary>
    /// Borders by sprite name, Vector4.Zero included for sprites without one, so BorderOf looks on
    /// disk once per name. A .border file edited later is not seen by this renderer.
    /// </summary>
    readonly Dictionary<string, Vector4> _borders = new();
    /// <summary>
    /// Scratch list of glyph indices, reused to avoid an allocation per text command. Its contents
    /// mean something only within one DrawText call.
    /// </summary>
    readonly List<int> _copies = new();
    int _height;

    public UIRenderer(TextureCache sprites, FontAtlas bold, FontAtlas regular)
    {
        _sprites = sprites;
        _font = bold;
        // Without a regular font both fields hold the same object, which is why PrepareOutlines
        // compares them before uploading a second time.
        _regular = regular ?? bold;
        _atlas = new UIAtlas(sprites, _font, _regular);
    }

    /// <summary>
    /// Counts list commands and not draw calls: clip changes are included, and so are quads that
    /// DrawQuad skips as transparent. Draw only adds to it, so several lists in a frame sum up
    /// until BeginFrame.
    /// </summary>
    public int Commands { get; private set; }
    /// <summary>Glyph quads drawn this frame, outline copies included.</summary>
    public int GlyphQuads { get; private set; }
    /// <summary>Times the texture changed this frame: each change starts another draw call.</summary>
    public int TextureChanges => _changes;
    static int _changes;
    static uint _bound;

    /// <summary>
    /// Counts a change only when the id differs from the last one seen: textures A, A, B, A give 3,
    /// since BeginFrame sets the remembered id to 0. This is bookkeeping only; it binds nothing.
    /// </summary>
    static void Count(in UISurface s)
    {
        if (s.Texture.Id == _bound) return;
        _bound = s.Texture.Id;
        _changes++;
    }
    /// <summary>Where the view's top-left corner sits in the window (scissor rectangles are in window pixels).</summary>
    public Vector2 Origin { get; set; }

    public void Draw(UIDrawList list, int screenHeight)
    {
        // Set before anything else, because PrepareOutlines already flips glyph corners with it.
        _height = screenHeight;
        if (list == null || list.Commands.Count == 0) return;
        PrepareOutlines(list);
        // rlgl buffers vertices and applies render state when the buffer is flushed, so what was
        // queued earlier must go out before culling changes.
        Rlgl.DrawRenderBatchActive();
        // Triangles here come in either winding: a radial fill, for one, reverses its own with
        // FillClockwise. With culling on, some would vanish.
        Rlgl.DisableBackfaceCulling();
        bool clipping = false;
        var cmds = list.Commands;
        for (int i = 0; i < cmds.Count; i++)
        {
            var c = cmds[i];
            switch (c.Kind)
            {
                case UIDrawKind.Quad: DrawQuad(c); break;
                case UIDrawKind.Text: DrawText(list, c); break;
                case UIDrawKind.PushClip:
                case UIDrawKind.PopClip:
                    // Flushes the quads queued so far under the old scissor; otherwise they would
                    // be cut by the new one.
                    Rlgl.DrawRenderBatchActive();
                    if (clipping) { Raylib.EndScissorMode(); clipping = false; }
                    // Push and pop are handled alike: the command itself carries the clip that
                    // applies from here on, so no stack is kept. A command without a clip leaves
                    // the scissor off.
                    if (c.HasClip)
                    {
                        var r = c.ClipRect;
                        int x = (int)MathF.Floor(r.X), w = (int)MathF.Ceiling(r.Width);
                        // The scissor wants the top edge measured downwards: on a 1080-high view,
                        // a clip with Y 100 and height 200 starts at 1080 - 300 = 780. Floor and
                        // Ceiling lean outwards to whole pixels.
                        int yTop = (int)MathF.Floor(_height - (r.Y + r.Height)), h = (int)MathF.Ceiling(r.Height);
                        Raylib.BeginScissorMode(x + (int)Origin.X, yTop + (int)Origin.Y, Math.Max(0, w), Math.Max(0, h));
                        clipping = true;
                    }
                    break;
            }
            Commands++;
        }
        // The last quads must be flushed while the scissor and the disabled culling still hold.
        Rlgl.DrawRenderBatchActive();
        if (clipping) Raylib.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
    }

    public void BeginFrame()
    {
        Commands = 0; GlyphQuads = 0; _changes = 0; _bound = 0;
        _font.Outlines.BeginFrame();
        _regular.Outlines.BeginFrame();
    }

    /// <summary>
    /// Mirrors y between bottom-up and top-down: at height 1080, y 100 becomes 980. Applying it
    /// twice gives the point back.
    /// </summary>
    Vector2 Flip(Vector2 p) => new(p.X, _height - p.Y);

    // ----- quads -----

    void DrawQuad(in UIDrawCommand c)
    {
        var color = RaylibSpace.ToRl(c.Color);
        if (color.A == 0) return;
        Vector2 bl = Flip(c.BottomLeft), tl = Flip(c.TopLeft), tr = Flip(c.TopRight), br = Flip(c.BottomRight);
        if (c.Sprite == null)
        {
            var white = _atlas.White;
            // A corner radius wins over a radial fill here, and one of half a pixel or less is
            // drawn square. A fill of 0.999 or more goes to the plain quad.
            if (c.CornerRadius > 0.5f) RoundedQuad(bl, tl, tr, br, c.CornerRadius, color, white, Vector2.Zero, Vector2.One);
            else if (c.ImageType == ImageType.Filled && c.FillMethod == FillMethod.Radial360 && c.FillAmount < 0.999f)
                RadialFill(bl, tl, tr, br, c, white, color);
            else Textured(white, bl, tl, tr, br, Vector2.Zero, Vector2.One, color);
            return;
        }
        var tex = _atlas.Sprite(c.Sprite);
        var uvMin = c.UvMin; var uvMax = c.UvMax;
        // An empty uv range means the whole sprite.
        if (uvMax == uvMin) { uvMin = Vector2.Zero; uvMax = Vector2.One; }
        // Done before the branches below, so fills and slices also use the shrunken corners. The
        // size is that of the sampled part: a 256-pixel-wide sprite with u from 0.25 to 0.75
        // counts as 128, and Abs admits mirrored ranges.
        if (c.PreserveAspect) Letterbox(ref bl, ref tl, ref tr, ref br, tex.Width * MathF.Abs(uvMax.X - uvMin.X), tex.Height * MathF.Abs(uvMax.Y - uvMin.Y));
        if (c.ImageType == ImageType.Filled && c.FillMethod == FillMethod.Radial360 && c.FillAmount < 0.999f)
        {
            RadialFill(bl, tl, tr, br, c, tex, color);
            return;
        }
        if (c.ImageType == ImageType.Sliced)
        {
            var border = BorderOf(c.Sprite);
            // A sliced sprite with no border falls through to a plain quad. With a border, the
            // whole sprite is sliced and the command's uv range is not used.
            if (border != Vector4.Zero) { NineSlice(tex, border, bl, tl, tr, br, color); return; }
        }
        Textured(tex, bl, tl, tr, br, uvMin, uvMax, color);
    }

    Vector4 BorderOf(string sprite)
    {
        if (_borders.TryGetValue(sprite, out var b)) return b;
        b = Vector4.Zero;
        if (_sprites.TryGetFile(sprite, out var path))
        {
            // An optional "<sprite>.border" beside the PNG: left bottom right top, in sprite pixels.
            var side = Path.ChangeExtension(path, ".border");
            if (File.Exists(side))
            {
                var parts = File.ReadAllText(side).Split(new[] { ' ', ',', '\t', '\n', '\r' }, StringSplitOptions.RemoveEmptyEntries);
                // Anything but four numbers leaves the border at zero, so the sprite is drawn
                // unsliced. Checking with TryParse first keeps the Parse below from throwing on
                // bad text.
                if (parts.Length == 4 && parts.All(p => float.TryParse(p, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _)))
                {
                    var v = parts.Select(p => float.Parse(p, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
                    b = new Vector4(v[0], v[1], v[2], v[3]);
                }
            }
        }
        else b = ProceduralSprites.BorderOf(sprite);
        _borders[sprite] = b;
        return b;
    }

    /// <summary>
    /// Shrinks the quad about its centre to the sprite's aspect, along its own edges so rotation
    /// survives. A 50x50 sprite in a 200x100 quad gives sx = 1 * 100 / 200 = 0.5, hence 100x100 in
    /// the middle. Sizes of zero or less leave the corners untouched.
    /// </summary>
    static void Letterbox(ref Vector2 bl, ref Vector2 tl, ref Vector2 tr, ref Vector2 br, float spriteW, float spriteH)
    {
        if (spriteW <= 0 || spriteH <= 0) return;
        var ex = br - bl; var ey = tl - bl;
        float w = ex.Length(), h = ey.Length();
        if (w <= 0 || h <= 0) return;
        float aspect = spriteW / spriteH;
        float sx = 1f, sy = 1f;
        if (w / h > aspect) sx = aspect * h / w; else sy = w / aspect / h;
        var centre = bl + ex * 0.5f + ey * 0.5f;
        bl = centre - ex * 0.5f * sx - ey * 0.5f * sy;
        br = bl + ex * sx;
        tl = bl + ey * sy;
        tr = tl + ex * sx;
    }

    /// <summary>A quad from its top-down corners, sampling uvMin..uvMax (v up, as the UI gives it).</summary>
    static void Textured(in UISurface tex, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Vector2 uvMin, Vector2 uvMax, RlColor color)
    {
        BeginTriangles(tex);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Turns v-up into v-down: v from 0.25 to 1 becomes 0 at the top edge and 0.75 at the
        // bottom.
        Quad(tex, tl, bl, br, tr, new Vector2(uvMin.X, 1f - uvMax.Y), new Vector2(uvMax.X, 1f - uvMin.Y));
        Rlgl.End();
    }

    // A quad as the two triangles rlgl would split it into (tl-bl-br, tl-br-tr), uvs top-down.
    static void Quad(in UISurface tex, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Vector2 uvTopLeft, Vector2 uvBottomRight)
    {
        V(tex, tl, uvTopLeft.X, uvTopLeft.Y);
        V(tex, bl, uvTopLeft.X, uvBottomRight.Y);
        V(tex, br, uvBottomRight.X, uvBottomRight.Y);
        V(tex, tl, uvTopLeft.X, uvTopLeft.Y);
        V(tex, br, uvBottomRight.X, uvBottomRight.Y);
        V(tex, tr, uvBottomRight.X, uvTopLeft.Y);
    }

    /// <summary>
    /// The coordinate has to be set before the vertex, since rlgl stores the current texture
    /// coordinate and colour with the vertex it adds.
    /// </summary>
    static void V(in UISurface tex, Vector2 p, float s, float t)
    {
        var uv = tex.Map(s, t);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // Everything is drawn as triangles: rlgl starts a new draw call whenever the mode changes.
    static void BeginTriangles(in UISurface tex)
    {
        Count(tex);
        tex.BeginTriangles();
    }

    static void Triangle(in UISurface tex, Vector2 a, Vector2 b, Vector2 c, Vector2 ta, Vector2 tb, Vector2 tc, RlColor ca, RlColor cb, RlColor cc)
    {
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); V(tex, a, ta.X, ta.Y);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); V(tex, b, tb.X, tb.Y);
        Rlgl.Color4ub(cc.R, cc.G, cc.B, cc.A); V(tex, c, tc.X, tc.Y);
    }

    /// <summary>Rounded corners with a one-pixel soft edge, in the quad's own frame (so rotation works).</summary>
    static void RoundedQuad(Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, float radius, RlColor color, in UISurface tex, Vector2 uvMin, Vector2 uvMax)
    {
        var ex = br - bl; var ey = tl - bl;
        float w = ex.Length(), h = ey.Length();
        if (w < 0.5f || h < 0.5f) return;
        var ux = ex / w; var uy = ey / h;
        // Limits the radius to half the shorter side: a 100x20 quad asking for 30 gets 10 and
        // becomes a pill. Normal depends on this, because Math.Clamp throws when its minimum
        // exceeds its maximum.
        float r = MathF.Min(radius, MathF.Min(w, h) * 0.5f);
        const int steps = 8;
        var outline = new List<Vector2>(4 * (steps + 1));
        // Appends nine points of a quarter circle. The four calls below run anticlockwise with y
        // up, so the list forms one closed loop of 36 points and the straight sides are the gaps
        // between corners.
        void Corner(float cx, float cy, float start)
        {
            for (int i = 0; i <= steps; i++)
            {
                float a = start + MathF.PI * 0.5f * i / steps;
                outline.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
            }
        }
        Corner(w - r, r, -MathF.PI * 0.5f);   // bottom right, in local coordinates with y toward tl
        Corner(w - r, h - r, 0f);
        Corner(r, h - r, MathF.PI * 0.5f);
        Corner(r, r, MathF.PI);
        var centre = new Vector2(w * 0.5f, h * 0.5f);
        Vector2 ToScreen(Vector2 l) => bl + ux * l.X + uy * l.Y;
        Vector2 Uv(Vector2 l) => new(uvMin.X + (uvMax.X - uvMin.X) * l.X / w, 1f - (uvMin.Y + (uvMax.Y - uvMin.Y) * l.Y / h));
        // Keeps the red, green and blue and drops only alpha, so the soft edge fades out without
        // darkening.
        var clear = new RlColor(color.R, color.G, color.B, (byte)0);
        BeginTriangles(tex);
        var sc = ToScreen(centre); var uc = Uv(centre);
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i]; var b = outline[(i + 1) % outline.Count];
            // Inset the solid part half a pixel and feather out half a pixel past the edge.
            var na = Vector2.Normalize(a - centre == Vector2.Zero ? Vector2.UnitX : a - centre);
            var nb = Vector2.Normalize(b - centre == Vector2.Zero ? Vector2.UnitX : b - centre);
            Vector2 ai = a - Normal(a, centre, w, h, r) * 0.5f, bi = b - Normal(b, centre, w, h, r) * 0.5f;
            Vector2 ao = a + Normal(a, centre, w, h, r) * 0.7f, bo = b + Normal(b, centre, w, h, r) * 0.7f;
            // Per outline step, one solid triangle from the centre to the inset edge, then two
            // that make up the feathered strip, fading from the full colour to clear.
            Triangle(tex, sc, ToScreen(ai), ToScreen(bi), new Vector2(uc.X, uc.Y), Uv(ai), Uv(bi), color, color, color);
            Triangle(tex, ToScreen(ai), ToScreen(ao), ToScreen(bo), Uv(ai), Uv(ao), Uv(bo), color, clear, clear);
            Triangle(tex, ToScreen(ai), ToScreen(bo), ToScreen(bi), Uv(ai), Uv(bo), Uv(bi), color, clear, color);
        }
        Rlgl.End();
    }

    // Outward direction of the rounded rectangle's edge at an outline point.
    static Vector2 Normal(Vector2 p, Vector2 centre, float w, float h, float r)
    {
        // The nearest point of the rectangle inset by r. With w 100, h 50 and r 10, the point
        // (100, 40) clamps to (90, 40), which gives the direction (1, 0).
        var c = new Vector2(Math.Clamp(p.X, r, w - r), Math.Clamp(p.Y, r, h - r));
        var d = p - c;
        return d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : Vector2.Normalize(p - centre);
    }

    void NineSlice(in UISurface tex, Vector4 border, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, RlColor color)
    {
        var ex = br - bl; var ey = tl - bl;
        float w = ex.Length(), h = ey.Length();
        if (w < 0.5f || h < 0.5f) return;
        var ux = ex / w; var uy = ey / h;
        // Sprite borders are authored for a 1920-pixel-high reference screen.
        float k = _height / 1920f;
        float l = border.X * k, b = border.Y * k, r = border.Z * k, t = border.W * k;
        // One factor for both axes keeps corners in proportion when the quad is too small: left
        // and right borders of 20 in a width of 30 give 0.75, so 15 each and no middle. The 1e-3
        // floor avoids dividing by zero.
        float fit = MathF.Min(1f, MathF.Min(w / MathF.Max(1e-3f, l + r), h / MathF.Max(1e-3f, b + t)));
        l *= fit; r *= fit; b *= fit; t *= fit;
        float[] xs = { 0, l, w - r, w };
        float[] ys = { 0, b, h - t, h };
        // Texture cuts use the unscaled border in sprite pixels: 16 of 64 gives 0.25, whatever
        // size the corner has on screen.
        float[] us = { 0, border.X / tex.Width, 1 - border.Z / tex.Width, 1 };
        float[] vs = { 0, border.Y / tex.Height, 1 - border.W / tex.Height, 1 };
        BeginTriangles(tex);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                Vector2 P(int a, int c) => bl + ux * xs[a] + uy * ys[c];
                Quad(tex, P(i, j + 1), P(i, j), P(i + 1, j), P(i + 1, j + 1), new Vector2(us[i], 1 - vs[j + 1]), new Vector2(us[i + 1], 1 - vs[j]));
            }
        Rlgl.End();
    }

    /// <summary>A pie of FillAmount of a full turn from the fill origin, as a fan from the centre.</summary>
    static void RadialFill(Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, in UIDrawCommand c, in UISurface tex, RlColor color)
    {
        float amount = Mathf.Clamp01(c.FillAmount);
        if (amount <= 0f) return;
        var uvMin = c.UvMin; var uvMax = c.UvMax;
        if (uvMax == uvMin) { uvMin = Vector2.Zero; uvMax = Vector2.One; }
        // Start angle (standard maths angle, y up): origin 0 bottom, 1 right, 2 top, 3 left.
        float start = (c.FillOrigin & 3) switch { 0 => -MathF.PI / 2, 1 => 0f, 2 => MathF.PI / 2, _ => MathF.PI };
        // Angles grow anticlockwise, so clockwise is negative: a quarter from the top runs from 90
        // degrees to 0 and covers the top right.
        float sweep = MathF.Tau * amount * (c.FillClockwise ? -1f : 1f);
        int steps = Math.Max(2, (int)MathF.Ceiling(64 * amount));
        Vector2 Local(float a)
        {
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Stretches the direction until its larger component is 0.5, which lands on the
            // square's edge: at 45 degrees both components reach 0.5, giving the corner (1, 1).
            float s = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            return new Vector2(0.5f, 0.5f) + d * s; // on the unit square's edge
        }
        Vector2 Screen(Vector2 l) => bl + (br - bl) * l.X + (tl - bl) * l.Y;
        Vector2 Uv(Vector2 l) => new(uvMin.X + (uvMax.X - uvMin.X) * l.X, 1f - (uvMin.Y + (uvMax.Y - uvMin.Y) * l.Y));
        var centre = new Vector2(0.5f, 0.5f);
        var pts = new List<Vector2>();
        for (int i = 0; i <= steps; i++) pts.Add(Local(start + sweep * i / steps));
        BeginTriangles(tex);
        for (int i = 0; i < pts.Count - 1; i++)
            Triangle(tex, Screen(centre), Screen(pts[i]), Screen(pts[i + 1]), Uv(centre), Uv(pts[i]), Uv(pts[i + 1]), color, color, color);
        Rlgl.End();
    }

    /// <summary>
    /// Releases only the atlas built in the constructor; the texture cache and fonts were handed in
    /// and are left alone.
    /// </summary>
    public void Dispose() => _atlas.Dispose();

    // ----- text -----

    static int OutlineDirections(float width) => width > 2.5f ? 12 : 8;

    /// <summary>
    /// The baked outline is drawn in one colour, so a glyph with any see-through corner takes the
    /// copies path, where alpha is set per corner.
    /// </summary>
    static bool Opaque(in UIGlyph g) => g.ColorTopLeft.A >= 1f && g.ColorTopRight.A >= 1f && g.ColorBottomRight.A >= 1f && g.ColorBottomLeft.A >= 1f;

    /// <summary>
    /// Used by both PrepareOutlines and DrawText, so the commands baked for are the same ones that
    /// later ask for a baked outline.
    /// </summary>
    static bool Outlined(in UIDrawCommand c) => c.Kind == UIDrawKind.Text && c.OutlineWidth > 0.01f && c.OutlineColor.A > 0f;

    // Bakes the outlines this list needs before anything is drawn, so the image changes once a frame at most.
    void PrepareOutlines(UIDrawList list)
    {
        bool any = false;
        var cmds = list.Commands;
        for (int n = 0; n < cmds.Count; n++)
        {
            var c = cmds[n];
            if (!Outlined(c)) continue;
            any = true;
            var outlines = (c.Bold ? _font : _regular).Outlines;
            byte a = RaylibSpace.ToRl(c.OutlineColor).A;
            int dirs = OutlineDirections(c.OutlineWidth);
            int end = Math.Min(list.Glyphs.Count, c.GlyphStart + c.GlyphCount);
            for (int i = c.GlyphStart; i < end; i++)
            {
                var g = list.Glyphs[i];
                // The corners, width and direction count must stay the same as those DrawText
                // passes to Draw.
                if (Opaque(g)) outlines.Prepare(g.Character, Flip(g.TopLeft), Flip(g.TopRight), Flip(g.BottomLeft), a, c.OutlineWidth, dirs);
            }
        }
        if (!any) return;
        _font.Outlines.Upload();
        if (_regular != _font) _regular.Outlines.Upload();
    }

    void DrawText(UIDrawList list, in UIDrawCommand c)
    {
        var font = c.Bold ? _font : _regular;
        var surface = c.Bold ? _atlas.Bold : _atlas.Regular;
        int end = Math.Min(list.Glyphs.Count, c.GlyphStart + c.GlyphCount);
        if (Outlined(c))
        {
            var oc = RaylibSpace.ToRl(c.OutlineColor);
            int dirs = OutlineDirections(c.OutlineWidth);
            var outlines = font.Outlines;
            // Glyphs with a baked outline draw it as one quad; the rest (turned, fading, or when the
            // image is full) as copies. All one colour, so the order between them does not matter.
            _copies.Clear();
            for (int i = c.GlyphStart; i < end; i++)
            {
                var g = list.Glyphs[i];
                if (Opaque(g) && outlines.Draw(g.Character, Flip(g.TopLeft), Flip(g.TopRight), Flip(g.BottomRight), Flip(g.BottomLeft), oc, c.OutlineWidth, dirs))
                {
                    Count(UISurface.Of(outlines.Texture));
                    GlyphQuads++;
                    continue;
                }
                _copies.Add(i);
            }
            if (_copies.Count > 0) Count(surface);
            for (int k = 0; k < dirs && _copies.Count > 0; k++)
            {
                // Spreads the copies evenly on a circle of the outline's width: with 8 directions,
                // k = 2 is a quarter turn. Three glyphs then cost 24 quads.
                float a = MathF.Tau * k / dirs;
                var off = new Vector2(MathF.Cos(a), MathF.Sin(a)) * c.OutlineWidth;
                foreach (int i in _copies)
                {
                    var g = list.Glyphs[i];
                    // Scales the outline's alpha by the glyph corner's, so both fade together: 200
                    // at a corner alpha of 0.5 gives 100.
                    byte alpha(Pebblix.Engine.Color col) => (byte)Math.Clamp((int)(oc.A * col.A), 0, 255);
                    GlyphQuads++;
                    font.DrawGlyphInCell(surface, g.Character, Flip(g.TopLeft) + off, Flip(g.TopRight) + off, Flip(g.BottomRight) + off, Flip(g.BottomLeft) + off,
                        oc with { A = alpha(g.ColorTopLeft) }, oc with { A = alpha(g.ColorTopRight) }, oc with { A = alpha(g.ColorBottomRight) }, oc with { A = alpha(g.ColorBottomLeft) });
                }
            }
        }
        // The glyph faces come after all outlines of the command, so a neighbour's outline cannot
        // cover them.
        Count(surface);
        for (int i = c.GlyphStart; i < end; i++)
        {
            var g = list.Glyphs[i];
            GlyphQuads++;
            font.DrawGlyphInCell(surface, g.Character, Flip(g.TopLeft), Flip(g.TopRight), Flip(g.BottomRight), Flip(g.BottomLeft),
                RaylibSpace.ToRl(g.ColorTopLeft), RaylibSpace.ToRl(g.ColorTopRight), RaylibSpace.ToRl(g.ColorBottomRight), RaylibSpace.ToRl(g.ColorBottomLeft));
        }
    }
}
