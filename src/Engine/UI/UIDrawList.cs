namespace Pebblix.Engine.UI;

/// <summary>
/// What the renderer draws for the UI, rebuilt every frame after LateUpdate by the UI system.
///
/// Two lists exist: <see cref="BeforeWorld"/> (canvases drawn under the 3D meshes) and <see cref="Overlay"/>
/// (canvases over them). Each holds commands in drawing order: canvases by sort order, then each
/// canvas's objects depth-first, parents before children, siblings in order. The renderer executes
/// the commands one by one and keeps no UI logic of its own:
///
///  - Quad: fill the quad BottomLeft-TopLeft-TopRight-BottomRight (screen pixels from the bottom left,
///    y up; flip y for a top-down API) with Color, or with the sprite named Sprite tinted by Color,
///    sampling UvMin..UvMax of it. CornerRadius rounds a plain quad's corners. ImageType Sliced
///    nine-slices the sprite by its borders; Filled with FillMethod Radial360 shows FillAmount of a full
///    turn from FillOrigin (0 bottom, 1 right, 2 top, 3 left) in the FillClockwise direction. Horizontal
///    and vertical fills are already cut into the corners and UVs. PreserveAspect letterboxes the sprite.
///  - Text: draw Glyphs[GlyphStart .. GlyphStart + GlyphCount). Each glyph quad is the character's cell
///    (advance wide, descent below to ascent above the baseline, see IFontMetrics) at FontSize pixels;
///    draw the glyph's image inside that cell mapped onto the quad's corners, with the corner colours.
///    OutlineWidth above 0 draws an outline of OutlineColor (pixels) around the glyphs.
///  - PushClip / PopClip: from now on clip (scissor) to ClipRect, in screen pixels from the bottom
///    left, when HasClip; no clipping otherwise. Clip rects arrive already intersected with the outer ones.
///
/// Colours already include the canvas groups' alpha; nothing fully transparent is listed.
/// </summary>
public sealed class UIDrawList
{
    public static UIDrawList BeforeWorld { get; } = new();
    public static UIDrawList Overlay { get; } = new();

    public List<UIDrawCommand> Commands { get; } = new();
    public List<UIGlyph> Glyphs { get; } = new();

    public void Add(in UIDrawCommand command) => Commands.Add(command);

    public void Clear()
    {
        Commands.Clear();
        Glyphs.Clear();
    }
}
