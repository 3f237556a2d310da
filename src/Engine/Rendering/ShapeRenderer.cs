using Pebblix.Engine.Content;
using System.Numerics;

namespace Pebblix.Engine.Rendering;

/// <summary>
/// Draws a built-in shape scaled to <see cref="Size"/> and shifted by <see cref="Offset"/> in the
/// object's local space. A sphere of size 0.3 is a ball of radius 0.15.
/// </summary>
public sealed class ShapeRenderer : MeshRenderer
{
    [Serialized] public PrimitiveShape Shape { get; set; } = PrimitiveShape.Sphere;
    [Serialized] public Vector3 Size { get; set; } = Vector3.One;
    [Serialized] public Vector3 Offset { get; set; }

    /// <summary>A sphere of this diameter.</summary>
    public float Diameter { get => Size.X; set => Size = new Vector3(value); }

    public override Mesh RenderMesh => PrimitiveMeshes.Get(Shape);

    public override Matrix4x4 LocalMatrix => Matrix4x4.CreateScale(Size) * Matrix4x4.CreateTranslation(Offset);
}
