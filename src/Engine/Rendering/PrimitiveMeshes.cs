using System.Numerics;

namespace Pebblix.Engine.Rendering;

/// <summary>
/// Shared meshes of the built-in shapes, built once. All wind clockwise seen from outside, so their
/// face normals point outward, and carry smooth normals and texture coordinates.
/// </summary>
public static class PrimitiveMeshes
{
    static readonly Dictionary<PrimitiveShape, Mesh> _meshes = new();
    static readonly object _gate = new();

    public static Mesh Get(PrimitiveShape shape)
    {
        lock (_gate)
        {
            if (_meshes.TryGetValue(shape, out var m)) return m;
            m = shape switch
            {
                PrimitiveShape.Sphere => Sphere(24, 16),
                PrimitiveShape.Cube => Cube(),
                PrimitiveShape.Cylinder => Lathe("Cylinder", new[] { new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0, -0.5f) }, 24),
                PrimitiveShape.Capsule => Capsule(24, 8),
                PrimitiveShape.Quad => Quad(),
                PrimitiveShape.Cone => Lathe("Cone", new[] { new Vector2(0, 0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0, -0.5f) }, 24),
                _ => Cube(),
            };
            _meshes[shape] = m;
            return m;
        }
    }

    static readonly Mesh[] _spheres = new Mesh[3];

    /// <summary>
    /// Spheres in three levels of detail (0 coarse … 2 fine = the one <see cref="Get"/> gives), so a
    /// renderer can spend fewer vertices on balls that are small on screen.
    /// </summary>
    public static Mesh SphereDetail(int level)
    {
        level = Math.Clamp(level, 0, 2);
        if (level == 2) return Get(PrimitiveShape.Sphere);
        lock (_gate) return _spheres[level] ??= level == 0 ? Sphere(12, 8) : Sphere(16, 11);
    }

    /// <summary>A UV sphere of diameter 1.</summary>
    public static Mesh Sphere(int segments, int rings)
    {
        var profile = new Vector2[rings + 1];
        for (int r = 0; r <= rings; r++)
        {
            float a = MathF.PI * r / rings; // 0 at the top
            profile[r] = new Vector2(MathF.Sin(a) * 0.5f, MathF.Cos(a) * 0.5f);
        }
        var mesh = Lathe("Sphere", profile, segments, smooth: true);
        // Smooth normals of a sphere are its positions.
        var n = new Vector3[mesh.VertexCount];
        for (int i = 0; i < n.Length; i++) n[i] = Vector3.Normalize(mesh.Vertices[i] == Vector3.Zero ? Vector3.UnitY : mesh.Vertices[i]);
        mesh.Normals = n;
        return mesh;
    }

    static Mesh Capsule(int segments, int capRings)
    {
        // Radius 0.5 would make it a sphere in the unit cube; a capsule there is radius 0.25, height 1.
        const float r = 0.25f, half = 0.25f;
        var profile = new List<Vector2>();
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI * 0.5f * i / capRings;
            profile.Add(new Vector2(MathF.Sin(a) * r, half + MathF.Cos(a) * r));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI * 0.5f + MathF.PI * 0.5f * i / capRings;
            profile.Add(new Vector2(MathF.Sin(a) * r, -half + MathF.Cos(a) * r));
        }
        var mesh = Lathe("Capsule", profile.ToArray(), segments, smooth: true);
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>
    /// Turns a profile (radius, height), listed from top to bottom, around the y axis. Consecutive
    /// equal points make a hard edge (the rim of a cylinder) when not smooth.
    /// </summary>
    static Mesh Lathe(string name, Vector2[] profile, int segments, bool smooth = false)
    {
        int rows = profile.Length;
        int cols = segments + 1;
        var v = new Vector3[rows * cols];
        var uv = new Vector2[rows * cols];
        for (int r = 0; r < rows; r++)
            for (int s = 0; s < cols; s++)
            {
                float a = MathF.Tau * s / segments;
                v[r * cols + s] = new Vector3(MathF.Cos(a) * profile[r].X, profile[r].Y, MathF.Sin(a) * profile[r].X);
                uv[r * cols + s] = new Vector2((float)s / segments, 1f - (float)r / (rows - 1));
            }
        var tris = new List<int>();
        for (int r = 0; r < rows - 1; r++)
        {
            if (profile[r] == profile[r + 1]) continue; // a seam row, no faces between identical rings
            for (int s = 0; s < segments; s++)
            {
                int a = r * cols + s, b = a + 1, c = a + cols, d = c + 1;
                // Angle grows from +x toward +z, which runs left to right seen from outside, so
                // (a, b, c) and (b, d, c) are clockwise there.
                if (profile[r].X > 1e-6f) { tris.Add(a); tris.Add(b); tris.Add(c); }
                if (profile[r + 1].X > 1e-6f) { tris.Add(b); tris.Add(d); tris.Add(c); }
            }
        }
        var mesh = new Mesh(name) { Vertices = v, Triangles = tris.ToArray(), Uv = uv };
        if (!smooth) SplitHardEdges(mesh);
        else mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    // Flat-ish shapes look right with per-face normals; duplicating vertices per triangle is cheap at this size.
    static void SplitHardEdges(Mesh mesh)
    {
        var src = mesh.Vertices; var srcUv = mesh.Uv; var t = mesh.Triangles;
        var v = new Vector3[t.Length]; var uv = new Vector2[t.Length]; var n = new Vector3[t.Length]; var tri = new int[t.Length];
        for (int k = 0; k < t.Length; k += 3)
        {
            var fn = Vector3.Normalize(Mesh.FaceNormal(src[t[k]], src[t[k + 1]], src[t[k + 2]]));
            for (int j = 0; j < 3; j++)
            {
                v[k + j] = src[t[k + j]]; uv[k + j] = srcUv[t[k + j]]; n[k + j] = fn; tri[k + j] = k + j;
            }
        }
        mesh.Vertices = v; mesh.Uv = uv; mesh.Normals = n; mesh.Triangles = tri;
    }

    static Mesh Cube()
    {
        var v = new List<Vector3>(); var uv = new List<Vector2>(); var n = new List<Vector3>(); var t = new List<int>();
        void Face(Vector3 normal, Vector3 right, Vector3 up)
        {
            // Corners seen from outside: bottom-left, top-left, top-right, bottom-right (clockwise).
            var c = normal * 0.5f;
            int i = v.Count;
            v.Add(c - right * 0.5f - up * 0.5f); v.Add(c - right * 0.5f + up * 0.5f);
            v.Add(c + right * 0.5f + up * 0.5f); v.Add(c + right * 0.5f - up * 0.5f);
            uv.Add(new(0, 0)); uv.Add(new(0, 1)); uv.Add(new(1, 1)); uv.Add(new(1, 0));
            for (int k = 0; k < 4; k++) n.Add(normal);
            t.AddRange(new[] { i, i + 1, i + 2, i, i + 2, i + 3 });
        }
        // "right" as seen by a viewer outside the face looking at it.
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        var mesh = new Mesh("Cube") { Vertices = v.ToArray(), Uv = uv.ToArray(), Normals = n.ToArray(), Triangles = t.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    static Mesh Quad()
    {
        var mesh = new Mesh("Quad")
        {
            Vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0) },
            Uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
            Normals = Enumerable.Repeat(-Vector3.UnitZ, 4).ToArray(),
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
