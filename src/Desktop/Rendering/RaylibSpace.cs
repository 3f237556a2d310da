using System.Numerics;
using Pebblix.Engine;
using RlColor = Raylib_cs.Color;

namespace Pebblix.Desktop.Rendering;

/// <summary>
/// The one place where the world's handedness meets raylib's. The world has +x right, +y up and the
/// camera looking along +z; raylib, looking along +z, shows +x on the left. Mirroring x here, for
/// positions, directions and model matrices alike, puts +x back on the right. The picture on screen is
/// then the world's, so front faces still wind clockwise there; meshes are uploaded with their
/// triangles reversed to suit OpenGL (see <see cref="GpuMeshCache"/>).
/// </summary>
internal static class RaylibSpace
{
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Vector3 Point(Vector3 world) => new(-world.X, world.Y, world.Z);
    public static Vector3 Direction(Vector3 world) => new(-world.X, world.Y, world.Z);

    /// <summary>A world matrix (System.Numerics row vectors) as the matrix raylib draws with (column vectors), mirrored.</summary>
    public static Matrix4x4 Model(Matrix4x4 world) => Matrix4x4.Transpose(world * Mirror);

    public static RlColor ToRl(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static RlColor ToRl(Color c, float alphaScale) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alphaScale));

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round((float.IsFinite(v) ? v : 0f) * 255f), 0, 255);
}
