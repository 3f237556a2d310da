using System.Numerics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.UI;

/// <summary>One entry of a <see cref="UIDrawList"/>; which fields matter depends on <see cref="Kind"/>.</summary>
public struct UIDrawCommand
{
    public UIDrawKind Kind;

    // ----- Quad -----
    /// <summary>Corners in screen pixels from the bottom left, y up (rotation and scale applied).</summary>
    public Vector2 BottomLeft, TopLeft, TopRight, BottomRight;
    /// <summary>Final colour: the graphic's colour, the control tint and the canvas groups' alpha.</summary>
    public Color Color;
    /// <summary>Sprite name, or null for a plain colour.</summary>
    public string Sprite;
    public ImageType ImageType;
    public FillMethod FillMethod;
    public float FillAmount;
    public int FillOrigin;
    public bool FillClockwise;
    /// <summary>Part of the sprite over the quad (straight fills are already applied to corners and these).</summary>
    public Vector2 UvMin, UvMax;
    /// <summary>Corner radius in pixels.</summary>
    public float CornerRadius;
    public bool PreserveAspect;

    // ----- Text -----
    public int GlyphStart, GlyphCount;
    /// <summary>Font size in pixels.</summary>
    public float FontSize;
    public bool Bold;
    public Color OutlineColor;
    /// <summary>Outline width in pixels, 0 for none.</summary>
    public float OutlineWidth;

    // ----- clipping -----
    /// <summary>The clip rect in screen pixels (bottom-left origin) that is active after this command.</summary>
    public Rect ClipRect;
    public bool HasClip;

    /// <summary>The object that produced the command (for debugging and tools).</summary>
    public SceneObject Source;
}
