using System.Numerics;

namespace Pebblix.Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Colour now (start colour with the fade applied).</summary>
    public Color Color;
    public Color StartColor;
    /// <summary>Diameter now, in world units.</summary>
    public float Size;
    public float StartSize;
    public float Age;
    public float Lifetime;
    public float Rotation;
    public float AngularVelocity;
}
