using Pebblix.Engine.Hosting;
using System.Numerics;
using System.Runtime.CompilerServices;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Content;

namespace Pebblix.Game.Ground;

/// <summary>The side wall of a ground piece: its outline extruded from the face back to z = depth.</summary>
public sealed class GroundFrame : Component
{
    public MeshFilter _meshFilter;
    Mesh _mesh;
    [NonNegative] public float depth = 1f;

    public Mesh Mesh => _mesh;

    protected override void Awake()
    {
        _meshFilter ??= GetComponent<MeshFilter>() ?? AddComponent<MeshFilter>();
        _mesh = new Mesh("GroundFrame");
        _mesh.MarkDynamic();
        _meshFilter.Mesh = _mesh;
        // Templates without a material of their own get the game's.
        var view = GetComponent<MeshRenderer>();
        if (view != null && view.SharedMaterial == null) view.SharedMaterial = GroundPieceBuilder.WallMaterial;
    }

    public void SetPath(Vector2[] points)
    {
        if (_mesh == null) Awake();
        _mesh.Clear();
        _mesh.Vertices = CalculateVertices(points);
        _mesh.Triangles = CalculateTriangles(points);
        _mesh.RecalculateNormals();
        _mesh.RecalculateBounds();
    }

    // Fully optimised from the first call: this runs in the first frames of digging, where unoptimised
    // code and its mid-loop recompiles would cost milliseconds.
    /// <summary>The outline at z = 0, then the same outline at z = depth.</summary>
    [MethodImpl(CompileHints.HotPath)]
    public Vector3[] CalculateVertices(Vector2[] points)
    {
        int n = points.Length;
        var vertices = new Vector3[2 * n];
        for (int i = 0; i < n; i++)
        {
            vertices[i] = new Vector3(points[i].X, points[i].Y, 0f);
            vertices[n + i] = new Vector3(points[i].X, points[i].Y, depth);
        }
        return vertices;
    }

    /// <summary>Two triangles per edge; for a counter-clockwise outline they face outward, into the tunnel.</summary>
    [MethodImpl(CompileHints.HotPath)]
    public int[] CalculateTriangles(Vector2[] points)
    {
        int n = points.Length;
        var triangles = new int[6 * n];
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            triangles[k++] = i; triangles[k++] = j; triangles[k++] = j + n;
            triangles[k++] = j + n; triangles[k++] = i + n; triangles[k++] = i;
        }
        return triangles;
    }
}
