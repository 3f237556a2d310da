using Pebblix.Engine.Hosting;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Pebblix.Engine.Physics;

/// <summary>Turns local outlines into body-space vertex lists the solver accepts, and into world points for queries.</summary>
internal static class ShapeBuilder
{
    /// <summary>Points closer than this become one: the solver cannot build an edge from them.</summary>
    const float MinEdge = 0.006f;

    static Vector2[] _world = new Vector2[64];

    static float Dist2(AVec a, AVec b) { float dx = a.X - b.X, dy = a.Y - b.Y; return dx * dx + dy * dy; }

    /// <summary>Body-space points with near duplicates removed (and the closing duplicate of a loop).</summary>
    public static Vertices BodyPoints(Collider2D c, Vector2[] local, bool closed)
    {
        var v = new Vertices(local.Length);
        BodyPoints(c, local, closed, v);
        return v;
    }

    // Fully optimised from the first call: this runs in the first frames of digging, where unoptimised
    // code and its mid-loop recompiles would cost milliseconds.
    /// <summary>The same into <paramref name="v"/> (cleared first).</summary>
    [MethodImpl(CompileHints.HotPath)]
    public static void BodyPoints(Collider2D c, Vector2[] local, bool closed, List<AVec> v)
    {
        v.Clear();
        float min2 = MinEdge * MinEdge;
        foreach (var p in local)
        {
            var b = c.ToBody(c.Offset + p);
            if (!float.IsFinite(b.X) || !float.IsFinite(b.Y)) continue;
            if (v.Count > 0 && Dist2(v[^1], b) < min2) continue;
            v.Add(b);
        }
        if (closed)
            while (v.Count > 2 && Dist2(v[^1], v[0]) < min2) v.RemoveAt(v.Count - 1);
    }

    /// <summary>World points of a local outline, in a shared buffer valid until the next call.</summary>
    [MethodImpl(CompileHints.HotPath)]
    public static ReadOnlySpan<Vector2> WorldPoints(Collider2D c, in Pose2D world, Vector2[] local)
    {
        if (_world.Length < local.Length) _world = new Vector2[Math.Max(local.Length, _world.Length * 2)];
        for (int i = 0; i < local.Length; i++) _world[i] = c.ToWorld(world, c.Offset + local[i]);
        return new ReadOnlySpan<Vector2>(_world, 0, local.Length);
    }

    /// <summary>Convex pieces of a simple outline (counter-clockwise, at most the solver's vertex limit each).</summary>
    public static List<Vertices> ConvexPieces(Vertices outline)
    {
        if (!outline.IsCounterClockWise()) outline.Reverse();
        if (outline.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && outline.IsConvex())
            return new List<Vertices> { outline };
        try
        {
            var parts = Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Bayazit, true, 0.001f);
            if (parts != null && parts.Count > 0) return parts;
        }
        catch (Exception) { }
        // Bayazit refuses some outlines the clipper produces; ear clipping takes any simple polygon.
        return Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Earclip, true, 0.001f);
    }
}
