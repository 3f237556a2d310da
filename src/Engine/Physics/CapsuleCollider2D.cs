/*
 * Models a capsule as a core segment with a radius, which Core derives afresh from size, direction
 * and scale on each call. CreateShapes turns that into two end circles and a rectangle between
 * them, while overlap tests and bounds use the segment directly. Core's end points are local but
 * its radius is already scaled, so the points must still pass through ToBody or ToWorld and the
 * radius must not be scaled again.
 */
using Pebblix.Engine.Content;
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Pebblix.Engine.Physics;

/// <summary>
/// A stadium of <see cref="Size"/>: the radius is half the narrow side, the straight part runs along
/// <see cref="Direction"/>. A capsule whose long side is not the direction's is a circle.
/// </summary>
public sealed class CapsuleCollider2D : Collider2D
{
    Vector2 _size = new(0.5f, 1f);
    CapsuleDirection2D _direction = CapsuleDirection2D.Vertical;

    [Range(0, 1000)] [Serialized] public Vector2 Size { get => _size; set { if (_size == value) return; _size = Vector2.Abs(value); ShapeChanged(); } }
    [Serialized] public CapsuleDirection2D Direction { get => _direction; set { if (_direction == value) return; _direction = value; ShapeChanged(); } }

    /// <summary>End points of the core segment in local (unscaled) units, and the radius in world units.</summary>
    void Core(out Vector2 a, out Vector2 b, out float radius)
    {
        var s = new Vector2(_size.X * MathF.Abs(scale.X), _size.Y * MathF.Abs(scale.Y));
        float half;
        Vector2 axis;
        // The half length is divided by the scale because ToBody and ToWorld multiply it back in.
        // Vertical size (1, 3) at scale (1, 2) is 1 by 6 scaled: radius 0.5, half 2.5, local axis
        // 1.25. A zero scale gives a zero axis instead of a division by zero.
        if (_direction == CapsuleDirection2D.Vertical) { radius = s.X * 0.5f; half = MathF.Max(0f, s.Y * 0.5f - radius); axis = new Vector2(0f, scale.Y == 0f ? 0f : half / MathF.Abs(scale.Y)); }
        else { radius = s.Y * 0.5f; half = MathF.Max(0f, s.X * 0.5f - radius); axis = new Vector2(scale.X == 0f ? 0f : half / MathF.Abs(scale.X), 0f); }
        a = Offset - axis; b = Offset + axis;
    }

    internal override void CreateShapes()
    {
        Core(out var a, out var b, out float r);
        if (r <= 0f) return;
        var ba = ToBody(a); var bb = ToBody(b);
        AddShape(new CircleShape(r, ShapeDensity) { Position = ba });
        var d = new Vector2(bb.X - ba.X, bb.Y - ba.Y);
        float len = d.Length();
        // With the ends together, the one circle already is the whole shape, and dividing by len
        // below would fail.
        if (len < 1e-4f) return;
        AddShape(new CircleShape(r, ShapeDensity) { Position = bb });
        // Perpendicular to the segment and r long, so the rectangle's sides meet the circles at
        // their widest. Built from body-space points, its winding stays anticlockwise even under
        // mirroring.
        var n = new Vector2(-d.Y, d.X) / len * r;
        var v = new Vertices(4)
        {
            new(ba.X - n.X, ba.Y - n.Y), new(bb.X - n.X, bb.Y - n.Y),
            new(bb.X + n.X, bb.Y + n.Y), new(ba.X + n.X, ba.Y + n.Y),
        };
        AddShape(new PolygonShape(v, ShapeDensity));
    }

    internal override bool OverlapsCapsule(in Pose2D world, Vector2 qa, Vector2 qb, float qr)
    {
        Core(out var a, out var b, out float r);
        return Geometry2D.CapsuleTouchesCapsule(qa, qb, qr, ToWorld(world, a), ToWorld(world, b), r);
    }

    internal override void GetWorldBounds(in Pose2D world, ref Vector2 min, ref Vector2 max)
    {
        Core(out var a, out var b, out float r);
        var e = new Vector2(r);
        var wa = ToWorld(world, a); var wb = ToWorld(world, b);
        // Boxes around the two end circles are enough, since the straight part lies between them.
        Geometry2D.Grow(ref min, ref max, wa - e); Geometry2D.Grow(ref min, ref max, wa + e);
        Geometry2D.Grow(ref min, ref max, wb - e); Geometry2D.Grow(ref min, ref max, wb + e);
    }
}
