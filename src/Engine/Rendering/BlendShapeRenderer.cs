using System.Numerics;

namespace Pebblix.Engine.Rendering;

/// <summary>
/// A mesh that morphs between poses: a base mesh plus blend shapes, each a full set of vertex
/// positions. The drawn vertices are base + Σ weightᵢ / 100 × (poseᵢ − base), blended on the CPU
/// when a weight changed (the accordion of the finish machine).
/// </summary>
public sealed class BlendShapeRenderer : MeshRenderer
{
    sealed class Shape
    {
        public string Name;
        public Vector3[] Positions;
        public float Weight;
    }

    readonly List<Shape> _shapes = new();
    readonly Mesh _blended = new("Blended");
    Mesh _base;
    int _baseVersion = -1;
    bool _dirty = true;

    public BlendShapeRenderer() { _blended.MarkDynamic(); }

    /// <summary>The rest pose: topology, texture coordinates and colours of the drawn mesh.</summary>
    public Mesh BaseMesh
    {
        get => _base;
        set { _base = value; _dirty = true; }
    }

    public int BlendShapeCount => _shapes.Count;

    /// <summary>Adds a pose; its positions must match the base mesh's vertices one to one. Returns its index.</summary>
    public int AddBlendShape(string name, Vector3[] positions)
    {
        _shapes.Add(new Shape { Name = name, Positions = positions ?? Array.Empty<Vector3>() });
        _dirty = true;
        return _shapes.Count - 1;
    }

    /// <summary>Adds a pose taken from another mesh with the same vertex order.</summary>
    public int AddBlendShape(string name, Mesh pose) => AddBlendShape(name, pose?.Vertices);

    public string GetBlendShapeName(int index) => (uint)index < (uint)_shapes.Count ? _shapes[index].Name : null;
    public int GetBlendShapeIndex(string name) => _shapes.FindIndex(s => s.Name == name);

    /// <summary>Sets a weight, 0 (the base) to 100 (the full pose); values outside are clamped. An unknown index is ignored.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if ((uint)index >= (uint)_shapes.Count) return;
        weight = Mathf.Clamp(float.IsFinite(weight) ? weight : 0f, 0f, 100f);
        if (_shapes[index].Weight == weight) return;
        _shapes[index].Weight = weight;
        _dirty = true;
    }

    public float GetBlendShapeWeight(int index) => (uint)index < (uint)_shapes.Count ? _shapes[index].Weight : 0f;

    /// <summary>The blended mesh (rebuilt on demand).</summary>
    public override Mesh RenderMesh => _base == null ? null : Bake();

    Mesh Bake()
    {
        if (!_dirty && _baseVersion == _base.Version) return _blended;
        var src = _base.Vertices;
        var v = _blended.Vertices.Length == src.Length ? _blended.Vertices : new Vector3[src.Length];
        Array.Copy(src, v, src.Length);
        foreach (var s in _shapes)
        {
            if (s.Weight <= 0f) continue;
            if (s.Positions.Length != src.Length) continue; // a pose of another mesh: ignore rather than tear the model
            float k = s.Weight / 100f;
            for (int i = 0; i < v.Length; i++) v[i] += (s.Positions[i] - src[i]) * k;
        }
        bool topologyChanged = _baseVersion != _base.Version;
        _blended.Vertices = v;
        if (topologyChanged)
        {
            _blended.Triangles = _base.Triangles;
            _blended.Uv = _base.Uv;
            _blended.Colors = _base.Colors;
        }
        _blended.RecalculateNormals();
        _blended.RecalculateBounds();
        _baseVersion = _base.Version;
        _dirty = false;
        return _blended;
    }
}
