using System.Numerics;

namespace Pebblix.Engine.Physics;

/// <summary>One point where two colliders touch. The normal points from the other collider toward the receiver.</summary>
public readonly struct ContactPoint2D
{
    public Vector2 Point { get; }
    public Vector2 Normal { get; }

    public ContactPoint2D(Vector2 point, Vector2 normal) { Point = point; Normal = normal; }

    public override string ToString() => $"Contact({Point}, n={Normal})";
}
