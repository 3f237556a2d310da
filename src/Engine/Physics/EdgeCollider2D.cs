/*
 * Keeps an open line as a private point array and derives solver shapes, capsule overlap tests and
 * world bounds from it. ShapeBuilder converts the points to body or world space for each use, so a
 * new array needs ShapeChanged after it.
 */
using Pebblix.Engine.Content;
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Pebblix.Engine.Physics;

/// <summary>An open line through <see cref="Points"/> (local units). It has no inside: only its edges touch.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    Vector2[] _points = { new(-0.5f, 0f), new(0.5f, 0f) };

    /// <summary>A copy of the points; assigning rebuilds the line.</summary>
    [Serialized]
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        // Null becomes an empty array, so the other members never meet a null one.
        set { _points = value == null ? Array.Empty<Vector2>() : (Vector2[])value.Clone(); ShapeChanged(); }
    }

    public int PointCount => _points.Length;

    internal override void CreateShapes()
    {
        var v = ShapeBuilder.BodyPoints(this, _points, closed: false);
        // A line needs two points; with fewer, no shape is added.
        if (v.Count < 2) return;
        if (v.Count == 2) AddShape(new EdgeShape(v[0], v[1]));
        else AddShape(new ChainShape(v, false));
    }

    internal override bool OverlapsCapsule(in Pose2D world, Vector2 a, Vector2 b, float r)
    {
        var w = ShapeBuilder.WorldPoints(this, world, _points);
        return Geometry2D.CapsuleTouchesPolyline(a, b, r, w, false);
    }

    internal override void GetWorldBounds(in Pose2D world, ref Vector2 min, ref Vector2 max)
    {
        // Only widens the caller's box, so without points min and max stay as passed in.
        foreach (var p in ShapeBuilder.WorldPoints(this, world, _points)) Geometry2D.Grow(ref min, ref max, p);
    }
}
