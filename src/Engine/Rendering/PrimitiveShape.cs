namespace Pebblix.Engine.Rendering;

/// <summary>Built-in meshes. Each fits the unit cube around the origin; round ones have their axis along y.</summary>
public enum PrimitiveShape
{
    Sphere,
    Cube,
    Cylinder,
    Capsule,
    /// <summary>A unit square in the plane z = 0 facing the camera (−z).</summary>
    Quad,
    Cone,
}
