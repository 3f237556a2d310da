using System.Numerics;

namespace Pebblix.Engine.UI;

/// <summary>
/// The generated quads of a text: per visible character four vertices in the order bottom-left,
/// top-left, top-right, bottom-right, in the text rect's local space (canvas units, origin at the
/// pivot), each with a colour. Effects may change <see cref="Vertices"/> and <see cref="Colors"/> at
/// any time; the text draws what is there. <see cref="SourceVertices"/> keeps the unmodified layout.
/// Regenerating the text (new string, size, rect...) rewrites everything, removing the effects' changes.
/// </summary>
public sealed class TextGeometry
{
    public TextCharInfo[] Characters = Array.Empty<TextCharInfo>();
    public int CharacterCount;
    public Vector2[] Vertices = Array.Empty<Vector2>();
    public Vector2[] SourceVertices = Array.Empty<Vector2>();
    public Color[] Colors = Array.Empty<Color>();
    /// <summary>Number of visible characters (the vertex count is four times this).</summary>
    public int VisibleCount;
    public int VertexCount => VisibleCount * 4;
    public int LineCount;
    /// <summary>Extents of the visible characters' cells, local units.</summary>
    public Rect Bounds;
    /// <summary>Size the text was laid out at (smaller than asked when auto-sized).</summary>
    public float FontSize;
    /// <summary>Bumped on every regeneration.</summary>
    public int Version;

    public ReadOnlySpan<TextCharInfo> CharacterSpan => Characters.AsSpan(0, CharacterCount);

    /// <summary>Puts every vertex back where layout placed it.</summary>
    public void RestorePositions() => Array.Copy(SourceVertices, Vertices, VertexCount);

    /// <summary>Sets the four vertex colours of a character.</summary>
    public void SetCharacterColor(int charIndex, Color color)
    {
        int v = Characters[charIndex].VertexIndex;
        if (v < 0) return;
        Colors[v] = Colors[v + 1] = Colors[v + 2] = Colors[v + 3] = color;
    }

    internal void EnsureCapacity(int chars)
    {
        if (Characters.Length < chars) Array.Resize(ref Characters, Math.Max(chars, Characters.Length * 2));
        int verts = chars * 4;
        if (Vertices.Length < verts)
        {
            int n = Math.Max(verts, Vertices.Length * 2);
            Array.Resize(ref Vertices, n);
            Array.Resize(ref SourceVertices, n);
            Array.Resize(ref Colors, n);
        }
    }
}
