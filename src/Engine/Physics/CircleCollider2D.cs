/*
 * Supplies a disc to the build, overlap and bounds steps of Collider2D. Only the centre goes
 * through the pose; the radius is scaled separately by WorldRadius, so the disc stays round under
 * uneven scale.
 */
using Pebblix.Engine.Content;
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Pebblix.Engine.Physics;

/// <summary>A disc; the radius is scaled by the larger of the x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    float _radius = 0.5f;

    /// <summary>
    /// Negative values are stored as 0, and a zero radius leaves the collider without a fixture.
    /// </summary>
    [Range(0, 1000)] [Serialized] public float Radius { get => _radius; set { if (_radius == value) return; _radius = MathF.Max(0f, value); ShapeChanged(); } }

    float WorldRadius => _radius * MaxAbsScale;

    internal override void CreateShapes()
    {
        float r = WorldRadius;
        if (r <= 0f) return;
        AddShape(new CircleShape(r, ShapeDensity) { Position = ToBody(Offset) });
    }

    internal override bool OverlapsCapsule(in Pose2D world, Vector2 a, Vector2 b, float r)
    {
        var c = ToWorld(world, Offset);
        // A disc is a capsule whose two end points coincide, so the capsule test serves here too.
        return Geometry2D.CapsuleTouchesCapsule(a, b, r, c, c, WorldRadius);
    }

    internal override void GetWorldBounds(in Pose2D world, ref Vector2 min, ref Vector2 max)
    {
        var c = ToWorld(world, Offset);
        var e = new Vector2(WorldRadius);
        Geometry2D.Grow(ref min, ref max, c - e);
        Geometry2D.Grow(ref min, ref max, c + e);
    }
}
