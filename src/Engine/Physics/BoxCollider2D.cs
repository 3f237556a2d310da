/*
 * Supplies a rectangle to the build, overlap and bounds steps that Collider2D drives. Corners
 * gives the four local corners anticlockwise, and each override scales and places them, in body
 * space for the fixture or in world space for queries. No corners are cached, so a new size only
 * has to go through ShapeChanged.
 */
using Pebblix.Engine.Content;
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Pebblix.Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> centred on the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 _size = Vector2.One;

    [Range(0, 1000)] [Serialized] public Vector2 Size { get => _size; set { if (_size == value) return; _size = Vector2.Abs(value); ShapeChanged(); } }

    void Corners(Span<Vector2> c)
    {
        var h = _size * 0.5f;
        c[0] = Offset + new Vector2(-h.X, -h.Y);
        c[1] = Offset + new Vector2(h.X, -h.Y);
        c[2] = Offset + new Vector2(h.X, h.Y);
        c[3] = Offset + new Vector2(-h.X, h.Y);
    }

    internal override void CreateShapes()
    {
        // A side scaled to almost nothing cannot form a polygon, so no fixture is added, though
        // the base class still marks the collider as built.
        if (MathF.Abs(_size.X * scale.X) < 1e-4f || MathF.Abs(_size.Y * scale.Y) < 1e-4f) return;
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(c);
        var v = new Vertices(4);
        // One negative scale axis reverses the winding; adding the corners backwards keeps the
        // outline anticlockwise.
        if (Mirrored) for (int i = 3; i >= 0; i--) v.Add(ToBody(c[i]));
        else for (int i = 0; i < 4; i++) v.Add(ToBody(c[i]));
        AddShape(new PolygonShape(v, ShapeDensity));
    }

    internal override bool OverlapsCapsule(in Pose2D world, Vector2 a, Vector2 b, float r)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(c);
        for (int i = 0; i < 4; i++) c[i] = ToWorld(world, c[i]);
        return Geometry2D.CapsuleTouchesPolygon(a, b, r, c);
    }

    internal override void GetWorldBounds(in Pose2D world, ref Vector2 min, ref Vector2 max)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(c);
        for (int i = 0; i < 4; i++) Geometry2D.Grow(ref min, ref max, ToWorld(world, c[i]));
    }
}
