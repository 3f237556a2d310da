using System.Numerics;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Rendering;
using Raylib_cs;
using EngineColor = Pebblix.Engine.Color;
using EngineMaterial = Pebblix.Engine.Rendering.Material;
using EngineMesh = Pebblix.Engine.Rendering.Mesh;

namespace Pebblix.Desktop.Rendering;

/// <summary>
/// Opaque meshes drawn as few large meshes. Renderers that share a surface (texture, matte or glossy,
/// culled or two-sided) and sit in the same band of the level are baked together in world space, with
/// the material's colour, texture placement and glossiness in their vertices; a band is re-baked only
/// when one of its renderers changes (a cut ground piece, a renderer enabled or gone). Renderers that
/// change frame after frame move to a per-frame batch of their surface until they keep still. Bands
/// are culled as a whole by their bounds.
/// </summary>
internal sealed unsafe class MeshBatcher : IDisposable
{
    /// <summary>Height of a band in world units: a screen shows a few of them.</summary>
    const float BandHeight = 3f;
    /// <summary>Frames without a change before a moving renderer joins a band again.</summary>
    const int QuietFramesToSettle = 30;
    public const int MaxVerticesPerChunk = ushort.MaxValue;

    public readonly record struct SurfaceKey(string Texture, bool Glossy, bool Culled);
    readonly record struct BandKey(SurfaceKey Surface, int Band);

    sealed class Entry
    {
        public MeshRenderer Renderer;
        public EngineMesh Mesh;
        public int MeshVersion = int.MinValue;
        public Matrix4x4 World;
        public EngineColor Color;
        public Vector2 Tiling, Offset;
        public bool Unlit;
        public float Gloss;
        public string Texture;
        public Bounds LocalBounds, WorldBounds;
        public SurfaceKey Surface;
        public Batch Band;
        public bool Moving;
        public int QuietFrames;
        public int SeenFrame;
    }

    sealed class Chunk
    {
        public Raylib_cs.Mesh Mesh;
        public int VertexCapacity, IndexCapacity;
        public bool Loaded;
    }

    sealed class Batch
    {
        static int _serial;
        public readonly int Id = ++_serial;
        /// <summary>Moves on at every bake, so a cached picture of the band knows it is stale.</summary>
        public int Version;
        public SurfaceKey Surface;
        /// <summary>The moving renderers of a surface, baked every frame.</summary>
        public bool PerFrame;
        public readonly List<Entry> Members = new();
        public readonly List<Chunk> Chunks = new();
        public bool Dirty = true;
        public Bounds Bounds;
        public int Triangles;
    }

    readonly Dictionary<MeshRenderer, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<BandKey, Batch> _bands = new();
    readonly Dictionary<SurfaceKey, Batch> _moving = new();
    readonly List<MeshRenderer> _gone = new();
    readonly List<Batch> _visible = new();
    readonly List<Batch> _visibleMoving = new();
    readonly List<BandKey> _emptyBands = new();
    readonly HashSet<int> _badReported = new();
    int _frame;

    // Baking buffers, reused.
    float[] _pos = new float[3 * 1024], _nrm = new float[3 * 1024], _uv = new float[2 * 1024], _uv2 = new float[2 * 1024];
    byte[] _col = new byte[4 * 1024];
    ushort[] _idx = new ushort[3 * 1024];

    public int BatchesDrawn { get; private set; }
    public int RenderersDrawn { get; private set; }
    public int RenderersCulled { get; private set; }
    /// <summary>Bands baked again this frame.</summary>
    public int Rebakes { get; private set; }
    /// <summary>Vertices placed in the world this frame, bands and moving renderers together.</summary>
    public int VerticesBaked { get; private set; }
    /// <summary>Renderers drawn through the per-frame batches this frame.</summary>
    public int Moving { get; private set; }

    public void BeginFrame()
    {
        _frame++;
        BatchesDrawn = RenderersDrawn = RenderersCulled = Rebakes = VerticesBaked = Moving = 0;
        foreach (var b in _moving.Values) { b.Members.Clear(); b.Dirty = true; }
    }

    /// <summary>Takes an opaque renderer for this frame. <paramref name="surface"/> says how it is shaded.</summary>
    public void Add(MeshRenderer r, EngineMesh mesh, EngineMaterial mat, SurfaceKey surface, in Matrix4x4 world)
    {
        if (!_entries.TryGetValue(r, out var e))
        {
            e = new Entry { Renderer = r };
            _entries[r] = e;
        }
        e.SeenFrame = _frame;
        bool changed = false;
        if (!ReferenceEquals(e.Mesh, mesh) || e.MeshVersion != mesh.Version)
        {
            e.Mesh = mesh;
            e.MeshVersion = mesh.Version;
            e.LocalBounds = BoundsOf(mesh);
            changed = true;
        }
        if (e.World != world || e.Color != mat.Color || e.Tiling != mat.Tiling || e.Offset != mat.Offset
            || e.Unlit != mat.Unlit || e.Gloss != mat.Glossiness || !string.Equals(e.Texture, mat.Texture, StringComparison.Ordinal) || e.Surface != surface)
        {
            e.World = world; e.Color = mat.Color; e.Tiling = mat.Tiling; e.Offset = mat.Offset;
            e.Unlit = mat.Unlit; e.Gloss = mat.Glossiness; e.Texture = mat.Texture;
            changed = true;
        }
        if (changed)
        {
            e.WorldBounds = e.LocalBounds.Transformed(world);
            bool wasNew = e.Band == null && !e.Moving;
            // A renderer seen for the first time goes straight into its band; a changing one moves out.
            if (!wasNew && !e.Moving)
            {
                Leave(e);
                e.Moving = true;
            }
            else if (wasNew) Join(e, surface);
            e.Surface = surface;
            e.QuietFrames = 0;
        }
        else if (e.Moving && ++e.QuietFrames >= QuietFramesToSettle)
        {
            e.Moving = false;
            Join(e, surface);
        }
        if (e.Moving)
        {
            Moving++;
            if (!_moving.TryGetValue(surface, out var mb)) _moving[surface] = mb = new Batch { Surface = surface, PerFrame = true };
            mb.Members.Add(e);
        }
    }

    void Join(Entry e, SurfaceKey surface)
    {
        var key = new BandKey(surface, (int)MathF.Floor(e.WorldBounds.Center.Y / BandHeight));
        if (!_bands.TryGetValue(key, out var b)) _bands[key] = b = new Batch { Surface = surface };
        b.Members.Add(e);
        b.Dirty = true;
        e.Band = b;
    }

    void Leave(Entry e)
    {
        if (e.Band == null) return;
        e.Band.Members.Remove(e);
        e.Band.Dirty = true;
        e.Band = null;
    }

    /// <summary>Drops renderers not added this frame (disabled, destroyed, turned transparent), re-bakes what changed, and culls.</summary>
    public void Prepare(in Frustum frustum)
    {
        _gone.Clear();
        foreach (var kv in _entries) if (kv.Value.SeenFrame != _frame) _gone.Add(kv.Key);
        foreach (var r in _gone)
        {
            Leave(_entries[r]);
            _entries.Remove(r);
        }
        _visible.Clear();
        _visibleMoving.Clear();
        _emptyBands.Clear();
        foreach (var kv in _bands)
        {
            var b = kv.Value;
            if (b.Members.Count == 0) { _emptyBands.Add(kv.Key); continue; }
            if (b.Dirty) { Bake(b, b.Members, null); Rebakes++; }
            if (frustum.Intersects(b.Bounds)) { _visible.Add(b); RenderersDrawn += b.Members.Count; }
            else RenderersCulled += b.Members.Count;
        }
        // A band left empty (its level is gone) gives its buffers back.
        foreach (var key in _emptyBands) { Free(_bands[key]); _bands.Remove(key); }
        foreach (var b in _moving.Values)
        {
            if (b.Members.Count == 0) continue;
            // Only the moving renderers in view are baked, every frame.
            int before = RenderersDrawn;
            Bake(b, b.Members, frustum);
            RenderersCulled += b.Members.Count - (RenderersDrawn - before);
            if (b.Triangles > 0) _visibleMoving.Add(b);
        }
    }

    /// <summary>The bands in view this frame (not the moving renderers), as id, bake version and surface.</summary>
    public int StaticCount => _visible.Count;

    public (int Id, int Version, SurfaceKey Surface) StaticBand(int i) => (_visible[i].Id, _visible[i].Version, _visible[i].Surface);

    /// <summary>Draws the visible batches, near to far; <paramref name="materialFor"/> gives the shader and texture of a surface.</summary>
    public int Draw(Func<SurfaceKey, Raylib_cs.Material> materialFor, Vector3 eyeWorld)
    {
        Merge(eyeWorld);
        int calls = 0;
        foreach (var b in _merged) calls += Draw(b, materialFor);
        BatchesDrawn += calls;
        return calls;
    }

    /// <summary>Draws only the bands, in the order they have among all batches: what stays put, for the picture kept aside.</summary>
    public int DrawBands(Func<SurfaceKey, Raylib_cs.Material> materialFor, Vector3 eyeWorld)
    {
        Merge(eyeWorld);
        int calls = 0;
        foreach (var b in _merged) if (!b.PerFrame) calls += Draw(b, materialFor);
        BatchesDrawn += calls;
        return calls;
    }

    /// <summary>
    /// Draws only the moving renderers, over bands drawn already. Where a moving batch meets a band at
    /// equal depth, the one drawn later in <see cref="Draw(Func{SurfaceKey, Raylib_cs.Material}, Vector3)"/>
    /// must still win: a batch that came before some band there is drawn with a strict depth test.
    /// </summary>
    public int DrawMovingOverBands(Func<SurfaceKey, Raylib_cs.Material> materialFor, Vector3 eyeWorld)
    {
        Merge(eyeWorld);
        int calls = 0, lastBand = -1;
        for (int i = 0; i < _merged.Count; i++) if (!_merged[i].PerFrame) lastBand = i;
        for (int i = 0; i < _merged.Count; i++)
        {
            var b = _merged[i];
            if (!b.PerFrame) continue;
            bool strict = i < lastBand && Gl.DepthFunc(Gl.Less);
            calls += Draw(b, materialFor);
            if (strict) Gl.DepthFunc(Gl.LessOrEqual);
        }
        BatchesDrawn += calls;
        return calls;
    }

    readonly List<Batch> _merged = new();
    Vector3 _eye;
    Comparison<Batch> _nearToFar;

    // Near to far, so the depth test spares the pixels behind. Where two start at the same depth (the
    // ground's face, and the walls and the backdrop that reach back from it) the one whose middle is
    // nearer goes first: the backdrop covers the whole view, and drawn before the face it costs a full screen.
    void Merge(Vector3 eyeWorld)
    {
        _eye = eyeWorld;
        _nearToFar ??= (a, b) =>
        {
            int near = DepthOf(a, _eye).CompareTo(DepthOf(b, _eye));
            return near != 0 ? near : MathF.Abs(a.Bounds.Center.Z - _eye.Z).CompareTo(MathF.Abs(b.Bounds.Center.Z - _eye.Z));
        };
        _merged.Clear();
        _merged.AddRange(_visible);
        _merged.AddRange(_visibleMoving);
        _merged.Sort(_nearToFar);
    }

    static int Draw(Batch b, Func<SurfaceKey, Raylib_cs.Material> materialFor)
    {
        var mat = materialFor(b.Surface);
        if (b.Surface.Culled) { Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(1); }
        else Rlgl.DisableBackfaceCulling();
        int calls = 0;
        foreach (var c in b.Chunks)
        {
            if (c.Mesh.TriangleCount <= 0) continue;
            Raylib.DrawMesh(c.Mesh, mat, Matrix4x4.Identity);
            calls++;
        }
        return calls;
    }

    static float DepthOf(Batch b, Vector3 eye) => MathF.Max(0f, MathF.Abs(b.Bounds.Center.Z - eye.Z) - b.Bounds.Extents.Z);

    static Bounds BoundsOf(EngineMesh mesh)
    {
        var v = mesh.Vertices;
        if (v.Length == 0) return default;
        var min = v[0]; var max = v[0];
        for (int i = 1; i < v.Length; i++) { min = Vector3.Min(min, v[i]); max = Vector3.Max(max, v[i]); }
        return Bounds.FromMinMax(min, max);
    }

    // Bakes the members (those in view when a frustum is given) into the batch's chunks.
    void Bake(Batch b, List<Entry> members, Frustum? frustum)
    {
        b.Dirty = false;
        b.Version++;
        b.Triangles = 0;
        int chunk = 0, verts = 0, indices = 0;
        bool any = false;
        Bounds bounds = default;
        foreach (var e in members)
        {
            if (frustum is { } f && !f.Intersects(e.WorldBounds)) continue;
            if (frustum != null) RenderersDrawn++;
            var mesh = e.Mesh;
            int n = mesh.VertexCount, t = mesh.Triangles.Length;
            if (n == 0 || t < 3 || n > MaxVerticesPerChunk) continue;
            if (!mesh.IsValid(out var problem))
            {
                if (_badReported.Add(mesh.Id)) Log.Error($"Mesh '{mesh.Name}' is not drawn: {problem}");
                continue;
            }
            if (verts + n > MaxVerticesPerChunk) { Upload(b, chunk++, verts, indices); verts = indices = 0; }
            Append(e, verts, indices);
            VerticesBaked += n;
            verts += n; indices += t;
            b.Triangles += t / 3;
            if (!any) { bounds = e.WorldBounds; any = true; }
            else { bounds.Encapsulate(e.WorldBounds.Min); bounds.Encapsulate(e.WorldBounds.Max); }
        }
        if (verts > 0) Upload(b, chunk++, verts, indices);
        for (int i = chunk; i < b.Chunks.Count; i++)
        {
            var c = b.Chunks[i];
            var m = c.Mesh; m.TriangleCount = 0; c.Mesh = m;
        }
        b.Bounds = bounds;
    }

    void Ensure(int verts, int indices)
    {
        if (_pos.Length < verts * 3)
        {
            int n = Math.Max(verts, _pos.Length / 3 * 2);
            Array.Resize(ref _pos, n * 3); Array.Resize(ref _nrm, n * 3);
            Array.Resize(ref _uv, n * 2); Array.Resize(ref _uv2, n * 2); Array.Resize(ref _col, n * 4);
        }
        if (_idx.Length < indices) Array.Resize(ref _idx, Math.Max(indices, _idx.Length * 2));
    }

    void Append(Entry e, int baseVertex, int baseIndex)
    {
        var mesh = e.Mesh;
        var v = mesh.Vertices; var tris = mesh.Triangles;
        var normals = mesh.Normals.Length == v.Length ? mesh.Normals : null;
        var uv = mesh.Uv.Length == v.Length ? mesh.Uv : null;
        var colors = mesh.Colors.Length == v.Length ? mesh.Colors : null;
        Ensure(baseVertex + v.Length, baseIndex + tris.Length);
        var world = e.World;
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        bool mirrored = world.GetDeterminant() < 0f;
        var tint = e.Color;
        float unlit = e.Unlit ? 1f : 0f, gloss = Math.Clamp(e.Gloss, 0f, 1f);
        Vector3[] faceNormals = normals == null ? FaceNormals(v, tris) : null;
        for (int i = 0; i < v.Length; i++)
        {
            int k = baseVertex + i;
            var p = RaylibSpace.Point(Vector3.Transform(v[i], world));
            var nl = normals != null ? normals[i] : faceNormals[i];
            var nw = Vector3.TransformNormal(nl, normalMatrix);
            nw = nw.LengthSquared() > 1e-20f ? Vector3.Normalize(nw) : -Vector3.UnitZ;
            var n = RaylibSpace.Direction(nw);
            _pos[k * 3] = p.X; _pos[k * 3 + 1] = p.Y; _pos[k * 3 + 2] = p.Z;
            _nrm[k * 3] = n.X; _nrm[k * 3 + 1] = n.Y; _nrm[k * 3 + 2] = n.Z;
            var t = uv != null ? uv[i] : Vector2.Zero;
            // As the mesh shader places textures: rows from the top, then tiling and offset.
            _uv[k * 2] = t.X * e.Tiling.X + e.Offset.X;
            _uv[k * 2 + 1] = (1f - t.Y) * e.Tiling.Y + e.Offset.Y;
            _uv2[k * 2] = unlit; _uv2[k * 2 + 1] = gloss;
            var c = colors != null ? colors[i] : EngineColor.White;
            var rc = RaylibSpace.ToRl(new EngineColor(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
            _col[k * 4] = rc.R; _col[k * 4 + 1] = rc.G; _col[k * 4 + 2] = rc.B; _col[k * 4 + 3] = rc.A;
        }
        // Reversed for OpenGL's counter-clockwise fronts (see GpuMeshCache); a mirrored placement reverses them back.
        for (int k = 0; k + 2 < tris.Length; k += 3)
        {
            int a = tris[k], b2 = tris[k + 1], c = tris[k + 2];
            int o = baseIndex + k;
            _idx[o] = (ushort)(baseVertex + a);
            if (mirrored) { _idx[o + 1] = (ushort)(baseVertex + b2); _idx[o + 2] = (ushort)(baseVertex + c); }
            else { _idx[o + 1] = (ushort)(baseVertex + c); _idx[o + 2] = (ushort)(baseVertex + b2); }
        }
    }

    static Vector3[] FaceNormals(Vector3[] v, int[] t)
    {
        var n = new Vector3[v.Length];
        for (int k = 0; k + 2 < t.Length; k += 3)
        {
            if ((uint)t[k] >= (uint)v.Length || (uint)t[k + 1] >= (uint)v.Length || (uint)t[k + 2] >= (uint)v.Length) continue;
            var f = EngineMesh.FaceNormal(v[t[k]], v[t[k + 1]], v[t[k + 2]]);
            n[t[k]] += f; n[t[k + 1]] += f; n[t[k + 2]] += f;
        }
        return n;
    }

    void Upload(Batch b, int index, int verts, int indices)
    {
        while (b.Chunks.Count <= index) b.Chunks.Add(new Chunk());
        var c = b.Chunks[index];
        if (!c.Loaded || c.VertexCapacity < verts || c.IndexCapacity < indices)
        {
            if (c.Loaded) Raylib.UnloadMesh(c.Mesh);
            int vc = Math.Min(MaxVerticesPerChunk, Math.Max(verts, verts * 5 / 4 + 16));
            int ic = Math.Max(indices, indices * 5 / 4 + 48);
            var m = new Raylib_cs.Mesh { VertexCount = vc, TriangleCount = ic / 3 };
            m.Vertices = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
            m.Normals = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
            m.TexCoords = (float*)Raylib.MemAlloc((uint)(vc * 2 * sizeof(float)));
            m.TexCoords2 = (float*)Raylib.MemAlloc((uint)(vc * 2 * sizeof(float)));
            m.Colors = (byte*)Raylib.MemAlloc((uint)(vc * 4));
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(ic / 3 * 3 * sizeof(ushort)));
            Raylib.UploadMesh(ref m, true);
            c.Mesh = m; c.VertexCapacity = vc; c.IndexCapacity = ic / 3 * 3; c.Loaded = true;
        }
        fixed (float* p = _pos) Raylib.UpdateMeshBuffer(c.Mesh, 0, p, verts * 3 * sizeof(float), 0);
        fixed (float* t = _uv) Raylib.UpdateMeshBuffer(c.Mesh, 1, t, verts * 2 * sizeof(float), 0);
        fixed (float* n = _nrm) Raylib.UpdateMeshBuffer(c.Mesh, 2, n, verts * 3 * sizeof(float), 0);
        fixed (byte* col = _col) Raylib.UpdateMeshBuffer(c.Mesh, 3, col, verts * 4, 0);
        fixed (float* t2 = _uv2) Raylib.UpdateMeshBuffer(c.Mesh, 5, t2, verts * 2 * sizeof(float), 0);
        fixed (ushort* i = _idx) Raylib.UpdateMeshBuffer(c.Mesh, 6, i, indices * sizeof(ushort), 0);
        var mesh = c.Mesh;
        mesh.TriangleCount = indices / 3;
        c.Mesh = mesh;
    }

    static void Free(Batch b)
    {
        foreach (var c in b.Chunks) if (c.Loaded) Raylib.UnloadMesh(c.Mesh);
        b.Chunks.Clear();
    }

    public void Dispose()
    {
        foreach (var b in _bands.Values) Free(b);
        foreach (var b in _moving.Values) Free(b);
        _bands.Clear(); _moving.Clear(); _entries.Clear();
    }
}
