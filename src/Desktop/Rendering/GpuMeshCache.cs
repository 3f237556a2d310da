/*
 * Holds GPU copies of engine meshes, one entry per mesh id, with ages counted in frames.
 * BeginFrame advances the counter those ages are measured by and sweeps out old entries, so it
 * belongs once at the start of a frame, ahead of the TryGet calls. TryGet stamps the entry and,
 * when the version differs, frees the old buffers and has Upload build new ones. The cache owns
 * the buffers: a mesh it hands out is good only until its entry is re-uploaded, swept or disposed.
 */
using System.Numerics;
using Pebblix.Engine.Logging;
using Raylib_cs;
using EngineMesh = Pebblix.Engine.Rendering.Mesh;

namespace Pebblix.Desktop.Rendering;

/// <summary>
/// Engine meshes uploaded to the GPU, re-uploaded only when their <see cref="EngineMesh.Version"/> moved,
/// and released once no renderer has drawn them for a while (destroyed ground pieces, old blend results).
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    sealed class Entry
    {
        public Raylib_cs.Mesh Gpu;
        public bool Uploaded;
        public int Version = int.MinValue;
        public int LastUsedFrame;
        public EngineMesh Source;
    }

    const int ReleaseAfterFrames = 180;
    readonly Dictionary<int, Entry> _entries = new();
    /// <summary>
    /// Ids stay here after their entry is swept, so a bad mesh is logged once in the cache's life.
    /// </summary>
    readonly HashSet<int> _badReported = new();
    readonly List<int> _stale = new();
    int _frame;

    public int Count => _entries.Count;
    public int UploadsThisFrame { get; private set; }

    public void BeginFrame()
    {
        _frame++;
        UploadsThisFrame = 0;
        if (_frame % 60 != 0) return;
        _stale.Clear();
        // The sweep runs each 60th frame and the age must exceed 180: a mesh last used in frame 60
        // survives frame 240 (age 180) and goes in frame 300.
        foreach (var kv in _entries) if (_frame - kv.Value.LastUsedFrame > ReleaseAfterFrames) _stale.Add(kv.Key);
        foreach (var id in _stale)
        {
            var e = _entries[id];
            if (e.Uploaded) Raylib.UnloadMesh(e.Gpu);
            _entries.Remove(id);
        }
    }

    /// <summary>The GPU mesh for <paramref name="mesh"/>, or false when it has nothing drawable.</summary>
    public bool TryGet(EngineMesh mesh, out Raylib_cs.Mesh gpu)
    {
        gpu = default;
        if (mesh == null) return false;
        if (!_entries.TryGetValue(mesh.Id, out var e))
        {
            e = new Entry { Source = mesh };
            _entries[mesh.Id] = e;
        }
        e.LastUsedFrame = _frame;
        if (e.Version != mesh.Version)
        {
            if (e.Uploaded) { Raylib.UnloadMesh(e.Gpu); e.Uploaded = false; }
            // Noted before the mesh is checked, so an empty or invalid one is not examined again
            // until its version moves.
            e.Version = mesh.Version;
            if (mesh.TriangleCount > 0)
            {
                if (mesh.IsValid(out var problem)) { e.Gpu = Upload(mesh); e.Uploaded = true; UploadsThisFrame++; }
                else if (_badReported.Add(mesh.Id)) Log.Error($"Mesh '{mesh.Name}' is not drawn: {problem}");
            }
        }
        // Meaningful only when the result is true; otherwise it may still carry buffers unloaded
        // above.
        gpu = e.Gpu;
        return e.Uploaded;
    }

    static unsafe Raylib_cs.Mesh Upload(EngineMesh src)
    {
        var verts = src.Vertices;
        var tris = src.Triangles;
        var normals = src.Normals.Length == verts.Length ? src.Normals : ComputeNormals(verts, tris);
        var uv = src.Uv;
        var colors = src.Colors;
        // raylib indexes with 16 bits; larger meshes are drawn unindexed.
        bool indexed = verts.Length <= ushort.MaxValue;
        // Unindexed, each triangle corner gets its own vertex: 70000 vertices with 300000 indices
        // give n = 300000.
        int n = indexed ? verts.Length : tris.Length;
        var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = tris.Length / 3 };
        // These arrays come from raylib's allocator because UnloadMesh frees them with it.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        for (int k = 0; k < n; k++)
        {
            // With no index buffer the winding is turned here: corners 3, 4, 5 are read as 3, 5,
            // 4.
            int i = indexed ? k : tris[Flip(k)];
            var p = verts[i]; var nn = normals[i];
            m.Vertices[k * 3] = p.X; m.Vertices[k * 3 + 1] = p.Y; m.Vertices[k * 3 + 2] = p.Z;
            m.Normals[k * 3] = nn.X; m.Normals[k * 3 + 1] = nn.Y; m.Normals[k * 3 + 2] = nn.Z;
            var t = uv.Length == verts.Length ? uv[i] : Vector2.Zero;
            // Texture rows run from the top in raylib; v grows upward in the world.
            m.TexCoords[k * 2] = t.X; m.TexCoords[k * 2 + 1] = 1f - t.Y;
            var c = colors.Length == verts.Length ? colors[i] : Pebblix.Engine.Color.White;
            var rc = RaylibSpace.ToRl(c);
            m.Colors[k * 4] = rc.R; m.Colors[k * 4 + 1] = rc.G; m.Colors[k * 4 + 2] = rc.B; m.Colors[k * 4 + 3] = rc.A;
        }
        if (indexed)
        {
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Length * sizeof(ushort)));
            for (int k = 0; k < tris.Length; k++) m.Indices[k] = (ushort)tris[Flip(k)];
        }
        // Fills in the GL buffer ids through the ref, so the struct is returned only afterwards.
        Raylib.UploadMesh(ref m, src.IsDynamic);
        return m;
    }

    // The world's front faces wind clockwise on screen, OpenGL's counter-clockwise: (a, b, c) goes up as (a, c, b).
    static int Flip(int k) => (k % 3) switch { 1 => k + 1, 2 => k - 1, _ => k };

    static Vector3[] ComputeNormals(Vector3[] v, int[] t)
    {
        var n = new Vector3[v.Length];
        for (int k = 0; k + 2 < t.Length; k += 3)
        {
            var f = EngineMesh.FaceNormal(v[t[k]], v[t[k + 1]], v[t[k + 2]]);
            n[t[k]] += f; n[t[k + 1]] += f; n[t[k + 2]] += f;
        }
        // A sum near zero (unused vertex, opposing faces) would normalize to NaN, so it becomes
        // -Z.
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : -Vector3.UnitZ;
        return n;
    }

    /// <summary>
    /// Must run while the GL context is still open, since unloading calls GL.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in _entries.Values) if (e.Uploaded) Raylib.UnloadMesh(e.Gpu);
        _entries.Clear();
    }
}
