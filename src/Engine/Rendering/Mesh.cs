using System.Numerics;

namespace Pebblix.Engine.Rendering;

/// <summary>
/// Triangles with per-vertex positions and optional normals, texture coordinates and colours.
/// The arrays are kept as given (no copy): after changing one in place, assign it again or call
/// <see cref="MarkModified"/> so that <see cref="Version"/> moves and the renderer uploads the change.
/// Front faces wind clockwise as seen by the viewer; their normal (b − a) × (c − a) points at the viewer.
/// </summary>
public sealed class Mesh
{
    static int _nextId;

    Vector3[] _vertices = Array.Empty<Vector3>();
    int[] _triangles = Array.Empty<int>();
    Vector2[] _uv = Array.Empty<Vector2>();
    Color[] _colors = Array.Empty<Color>();
    Vector3[] _normals = Array.Empty<Vector3>();

    public Mesh(string name = "Mesh") { Name = name; }

    public int Id { get; } = Interlocked.Increment(ref _nextId);
    public string Name { get; set; }
    /// <summary>Bumped on every change; the renderer re-uploads a mesh only when it moved.</summary>
    public int Version { get; private set; }
    /// <summary>Rewritten often (ground, blend shapes): a hint for the renderer's buffer usage.</summary>
    public bool IsDynamic { get; private set; }
    public Bounds Bounds { get; set; }

    public Vector3[] Vertices { get => _vertices; set { _vertices = value ?? Array.Empty<Vector3>(); Version++; } }
    public int[] Triangles { get => _triangles; set { _triangles = value ?? Array.Empty<int>(); Version++; } }
    public Vector2[] Uv { get => _uv; set { _uv = value ?? Array.Empty<Vector2>(); Version++; } }
    public Color[] Colors { get => _colors; set { _colors = value ?? Array.Empty<Color>(); Version++; } }
    public Vector3[] Normals { get => _normals; set { _normals = value ?? Array.Empty<Vector3>(); Version++; } }

    public int VertexCount => _vertices.Length;
    public int TriangleCount => _triangles.Length / 3;

    public void SetVertices(IReadOnlyList<Vector3> vertices) => Vertices = vertices?.ToArray();
    public void SetTriangles(IReadOnlyList<int> triangles) => Triangles = triangles?.ToArray();
    public void SetUVs(IReadOnlyList<Vector2> uv) => Uv = uv?.ToArray();
    public void SetColors(IReadOnlyList<Color> colors) => Colors = colors?.ToArray();

    public void MarkDynamic() => IsDynamic = true;
    public void MarkModified() => Version++;

    /// <summary>Removes all vertex data and triangles.</summary>
    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _triangles = Array.Empty<int>();
        _uv = Array.Empty<Vector2>();
        _colors = Array.Empty<Color>();
        _normals = Array.Empty<Vector3>();
        Bounds = default;
        Version++;
    }

    /// <summary>
    /// True when every triangle index points at a vertex, and the optional arrays are empty or
    /// as long as the vertices. The renderer skips meshes that fail this rather than crash.
    /// </summary>
    public bool IsValid(out string problem)
    {
        problem = null;
        if (_triangles.Length % 3 != 0) { problem = $"{_triangles.Length} triangle indices is not a multiple of 3"; return false; }
        int n = _vertices.Length;
        foreach (var i in _triangles)
            if ((uint)i >= (uint)n) { problem = $"triangle index {i} is outside the {n} vertices"; return false; }
        if (_normals.Length != 0 && _normals.Length != n) { problem = $"{_normals.Length} normals for {n} vertices"; return false; }
        if (_uv.Length != 0 && _uv.Length != n) { problem = $"{_uv.Length} texture coordinates for {n} vertices"; return false; }
        if (_colors.Length != 0 && _colors.Length != n) { problem = $"{_colors.Length} colours for {n} vertices"; return false; }
        return true;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted sum of its triangles' face normals.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        var t = _triangles;
        for (int k = 0; k + 2 < t.Length; k += 3)
        {
            int a = t[k], b = t[k + 1], c = t[k + 2];
            if ((uint)a >= (uint)normals.Length || (uint)b >= (uint)normals.Length || (uint)c >= (uint)normals.Length) continue;
            var n = FaceNormal(_vertices[a], _vertices[b], _vertices[c]);
            normals[a] += n; normals[b] += n; normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            var len = normals[i].Length();
            normals[i] = len > 1e-12f ? normals[i] / len : Vector3.Zero;
        }
        _normals = normals;
        Version++;
    }

    /// <summary>(b − a) × (c − a), not normalised: its length is twice the triangle's area.</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        var min = _vertices[0]; var max = _vertices[0];
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = Bounds.FromMinMax(min, max);
    }

    public Mesh Clone()
    {
        var m = new Mesh(Name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _triangles = (int[])_triangles.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _colors = (Color[])_colors.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            Bounds = Bounds,
            IsDynamic = IsDynamic,
        };
        return m;
    }

    public override string ToString() => $"Mesh({Name}, {VertexCount} vertices, {TriangleCount} triangles)";
}
