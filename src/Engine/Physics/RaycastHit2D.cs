using System.Numerics;

namespace Pebblix.Engine.Physics;

/// <summary>Result of a ray cast; converts to false when nothing was hit.</summary>
public readonly struct RaycastHit2D
{
    public Collider2D Collider { get; }
    public Vector2 Point { get; }
    public Vector2 Normal { get; }
    /// <summary>Distance from the ray origin to the hit point.</summary>
    public float Distance { get; }
    /// <summary>Share of the ray length at which the hit lies (0 at the origin).</summary>
    public float Fraction { get; }

    public RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        Collider = collider; Point = point; Normal = normal; Distance = distance; Fraction = fraction;
    }

    public Rigidbody2D Rigidbody => Collider?.AttachedRigidbody;
    public Scenes.Transform Transform => Collider?.Transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider != null;
}
