using Pebblix.Engine.Content;
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vector2 = System.Numerics.Vector2;

namespace Pebblix.Engine.Physics;

/// <summary>
/// One or more closed outlines (local units), concave allowed, replaced freely at run time. On a static
/// body a solid outline is a closed chain (cheap to rebuild, holds small balls on long concave edges);
/// sensors and moving bodies get a convex decomposition so their inside counts. Queries always test the
/// outline exactly: inside or touching an edge.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    readonly List<Vector2[]> _paths = new() { new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0.5f), new Vector2(-0.5f, 0.5f) } };

    /// <summary>Number of outlines; growing adds empty ones, shrinking drops the last ones.</summary>
    public int PathCount
    {
        get => _paths.Count;
        set
        {
            value = Math.Max(0, value);
            if (value == _paths.Count) return;
            while (_paths.Count > value) _paths.RemoveAt(_paths.Count - 1);
            while (_paths.Count < value) _paths.Add(Array.Empty<Vector2>());
            ShapeChanged();
        }
    }

    /// <summary>All outlines (copies); what content files set and instancing copies.</summary>
    [Serialized]
    public Vector2[][] Paths
    {
        get => _paths.Select(p => (Vector2[])p.Clone()).ToArray();
        set
        {
            _paths.Clear();
            if (value != null) foreach (var p in value) _paths.Add(p == null ? Array.Empty<Vector2>() : (Vector2[])p.Clone());
            ShapeChanged();
        }
    }

    /// <summary>Path 0 (a copy); assigning makes it the only path.</summary>
    public Vector2[] Points
    {
        get => _paths.Count > 0 ? (Vector2[])_paths[0].Clone() : Array.Empty<Vector2>();
        set
        {
            _paths.Clear();
            _paths.Add(value == null ? Array.Empty<Vector2>() : (Vector2[])value.Clone());
            ShapeChanged();
        }
    }

    /// <summary>Total points over all paths.</summary>
    public int TotalPointCount { get { int n = 0; foreach (var p in _paths) n += p.Length; return n; } }

    public Vector2[] GetPath(int index)
    {
        if ((uint)index >= (uint)_paths.Count) throw new ArgumentOutOfRangeException(nameof(index), $"Path {index} of {_paths.Count}");
        return (Vector2[])_paths[index].Clone();
    }

    /// <summary>Replaces one outline (the array is copied), growing the path count when needed.</summary>
    public void SetPath(int index, Vector2[] points)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        while (_paths.Count <= index) _paths.Add(Array.Empty<Vector2>());
        _paths[index] = points == null ? Array.Empty<Vector2>() : (Vector2[])points.Clone();
        ShapeChanged();
    }

    public void SetPath(int index, IReadOnlyList<Vector2> points) => SetPath(index, points?.ToArray());

    internal override void CreateShapes()
    {
        bool chain = !IsTrigger && OnStaticBody;
        foreach (var path in _paths)
        {
            var v = ShapeBuilder.BodyPoints(this, path, closed: true);
            if (v.Count < 3) continue;
            if (chain)
            {
                foreach (var q in v)
                {
                    var w = new Vector2(q.X, q.Y);
                    if (!hollow) { bodyMin = bodyMax = w; hollow = true; }
                    else { bodyMin = Vector2.Min(bodyMin, w); bodyMax = Vector2.Max(bodyMax, w); }
                }
                AddShape(new ChainShape(v, true));
                continue;
            }
            try
            {
                foreach (var piece in ShapeBuilder.ConvexPieces(v))
                    if (piece.Count >= 3 && MathF.Abs(piece.GetSignedArea()) > 1e-7f) AddShape(new PolygonShape(piece, ShapeDensity));
            }
            catch (Exception e)
            {
                Logging.Log.Warning($"PolygonCollider2D on '{Name}': outline of {path.Length} points could not be split into convex parts ({e.Message})");
            }
        }
    }

    internal override bool OverlapsCapsule(in Pose2D world, Vector2 a, Vector2 b, float r)
    {
        foreach (var path in _paths)
        {
            if (path.Length == 0) continue;
            if (Geometry2D.CapsuleTouchesPolygon(a, b, r, ShapeBuilder.WorldPoints(this, world, path))) return true;
        }
        return false;
    }

    internal override void GetWorldBounds(in Pose2D world, ref Vector2 min, ref Vector2 max)
    {
        foreach (var path in _paths)
            foreach (var p in ShapeBuilder.WorldPoints(this, world, path)) Geometry2D.Grow(ref min, ref max, p);
    }
}
