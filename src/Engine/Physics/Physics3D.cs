using System.Numerics;

namespace Pebblix.Engine.Physics;

/// <summary>Settings of the 3D debris bodies (they collide with nothing).</summary>
public static class Physics3D
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);
    public static Vector3 Gravity { get; set; } = DefaultGravity;
}
