using System.Numerics;
using Raylib_cs;
using EngineColor = Pebblix.Engine.Color;
using EngineMesh = Pebblix.Engine.Rendering.Mesh;

namespace Pebblix.Desktop.Rendering;

/// <summary>
/// Many small spheres drawn as one mesh: their vertices are placed on the CPU each frame and uploaded in
/// one go. The software GL pays mostly per draw call, so a pile of 300 balls costs one call instead of
/// 300. Spheres are grouped by surface (glossiness, unlit) since those are per-draw settings.
/// </summary>
internal sealed unsafe class SphereBatch : IDisposable
{
    const int SpheresPerChunk = 256;

    sealed class Chunk
    {
        public Raylib_cs.Mesh Mesh;
        public int Used;
    }

    readonly Vector3[] _srcV;
    readonly Vector3[] _srcN;
    readonly int[] _srcT;
    readonly List<Chunk> _chunks = new();
    int _chunkIndex;
    float[] _pos, _nrm;
    byte[] _col;

    public SphereBatch(EngineMesh sphere)
    {
        _srcV = sphere.Vertices;
        _srcN = sphere.Normals;
        _srcT = sphere.Triangles;
        int n = _srcV.Length * SpheresPerChunk;
        _pos = new float[n * 3];
        _nrm = new float[n * 3];
        _col = new byte[n * 4];
    }

    public int VerticesPerSphere => _srcV.Length;

    Chunk NewChunk()
    {
        int vps = _srcV.Length, n = vps * SpheresPerChunk, tris = _srcT.Length / 3 * SpheresPerChunk;
        var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = tris };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(tris * 3 * sizeof(ushort)));
        for (int s = 0; s < SpheresPerChunk; s++)
            for (int k = 0; k < _srcT.Length; k += 3)
            {
                int o = s * _srcT.Length + k;
                // Reversed for OpenGL's counter-clockwise front faces, as in GpuMeshCache.
                m.Indices[o] = (ushort)(s * vps + _srcT[k]);
                m.Indices[o + 1] = (ushort)(s * vps + _srcT[k + 2]);
                m.Indices[o + 2] = (ushort)(s * vps + _srcT[k + 1]);
            }
        for (int i = 0; i < n * 2; i++) m.TexCoords[i] = 0.5f;
        Raylib.UploadMesh(ref m, true);
        return new Chunk { Mesh = m };
    }

    /// <summary>Starts a group: spheres added until <see cref="Flush"/> share one draw call per 256.</summary>
    public void Begin() { _chunkIndex = 0; _count = 0; }

    int _count;

    public void Add(Matrix4x4 world, EngineColor color, Action<Raylib_cs.Mesh> draw)
    {
        int vps = _srcV.Length;
        int baseV = _count * vps;
        var rc = RaylibSpace.ToRl(color);
        for (int i = 0; i < vps; i++)
        {
            var p = RaylibSpace.Point(Vector3.Transform(_srcV[i], world));
            var nn = RaylibSpace.Direction(Vector3.Normalize(Vector3.TransformNormal(_srcN[i], world)));
            int j = (baseV + i) * 3;
            _pos[j] = p.X; _pos[j + 1] = p.Y; _pos[j + 2] = p.Z;
            _nrm[j] = nn.X; _nrm[j + 1] = nn.Y; _nrm[j + 2] = nn.Z;
            int c = (baseV + i) * 4;
            _col[c] = rc.R; _col[c + 1] = rc.G; _col[c + 2] = rc.B; _col[c + 3] = rc.A;
        }
        _count++;
        if (_count == SpheresPerChunk) Flush(draw);
    }

    /// <summary>Uploads and draws what was added since the last flush. The mesh is already in raylib space.</summary>
    public void Flush(Action<Raylib_cs.Mesh> draw)
    {
        if (_count == 0) return;
        while (_chunks.Count <= _chunkIndex) _chunks.Add(NewChunk());
        var chunk = _chunks[_chunkIndex++];
        int verts = _count * _srcV.Length;
        fixed (float* p = _pos) Raylib.UpdateMeshBuffer(chunk.Mesh, 0, p, verts * 3 * sizeof(float), 0);
        fixed (float* n = _nrm) Raylib.UpdateMeshBuffer(chunk.Mesh, 2, n, verts * 3 * sizeof(float), 0);
        fixed (byte* c = _col) Raylib.UpdateMeshBuffer(chunk.Mesh, 3, c, verts * 4, 0);
        var m = chunk.Mesh;
        m.TriangleCount = _count * (_srcT.Length / 3);
        draw(m);
        _count = 0;
    }

    public void Dispose()
    {
        foreach (var c in _chunks) Raylib.UnloadMesh(c.Mesh);
        _chunks.Clear();
    }
}
