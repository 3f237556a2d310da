using System.Numerics;
using Raylib_cs;

namespace Pebblix.Desktop.Rendering;

/// <summary>
/// Where an image the UI draws lies: its texture, and the part of it that the image's own 0..1
/// coordinates (v down) map to. <see cref="Width"/> and <see cref="Height"/> are the image's pixels.
/// </summary>
internal readonly record struct UISurface(Texture2D Texture, Vector2 Origin, Vector2 Scale, int Width, int Height)
{
    public Vector2 Map(float s, float t) => new(Origin.X + s * Scale.X, Origin.Y + t * Scale.Y);

    /// <summary>
    /// Starts triangles that sample this texture. rlgl opens a new draw call when the texture changes,
    /// and that call starts out as quads (resetting the texture when Begin then changes the mode), so
    /// the texture is set on both sides of Begin.
    /// </summary>
    public void BeginTriangles()
    {
        Rlgl.SetTexture(Texture.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(Texture.Id);
    }

    /// <summary>A whole texture of its own.</summary>
    public static UISurface Of(Texture2D texture) => new(texture, Vector2.Zero, Vector2.One, texture.Width, texture.Height);
}
