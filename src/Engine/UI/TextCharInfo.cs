using System.Numerics;

namespace Pebblix.Engine.UI;

/// <summary>One character of a laid-out text.</summary>
public struct TextCharInfo
{
    public char Character;
    /// <summary>Index in the text's string.</summary>
    public int Index;
    /// <summary>False for spaces and other blanks, which have no quad.</summary>
    public bool IsVisible;
    /// <summary>First of the character's four vertices in <see cref="TextGeometry.Vertices"/>, -1 when invisible.</summary>
    public int VertexIndex;
    /// <summary>Index of the mesh the quad belongs to; one font, so always 0.</summary>
    public int MaterialIndex;
    public int Line;
    /// <summary>The baseline's height, local units.</summary>
    public float Baseline;
    /// <summary>Left edge of the character's cell and the next character's origin.</summary>
    public float OriginX, Advance;
    /// <summary>Corners of the unmodified cell (bottom-left and top-right).</summary>
    public Vector2 BottomLeft, TopRight;
}
