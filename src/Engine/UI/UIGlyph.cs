using System.Numerics;

namespace Pebblix.Engine.UI;

/// <summary>One character's quad in screen pixels (from the bottom left, y up) with its corner colours.</summary>
public struct UIGlyph
{
    public char Character;
    public Vector2 BottomLeft, TopLeft, TopRight, BottomRight;
    public Color ColorBottomLeft, ColorTopLeft, ColorTopRight, ColorBottomRight;
}
