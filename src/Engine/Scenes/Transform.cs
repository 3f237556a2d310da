/*
 * Places scene objects in a tree where local position, rotation and scale are the stored truth and
 * the world matrices and rotation are caches. A local setter calls MarkDirty, which walks down and
 * flags the whole subtree; a world getter calls Refresh, which walks up through the parents and
 * rebuilds only what is flagged. World setters convert their value into the parent's space and go
 * through the local setters. Code that writes a local field directly must see that MarkDirty runs
 * afterwards.
 */
using System.Numerics;

namespace Pebblix.Engine.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are derived
/// lazily and cached; any local change marks the subtree dirty.
/// </summary>
public sealed class Transform
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform _parent;
    internal readonly List<Transform> children = new();

    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;
    bool _dirty = true;
    /// <summary>
    /// Kept apart from _dirty so the inversion runs only when WorldToLocalMatrix is read; Refresh
    /// leaves this flag set.
    /// </summary>
    bool _inverseDirty = true;

    /// <summary>Bumped on every change of this transform or an ancestor; lets renderers and physics skip unchanged work.</summary>
    public int Version { get; private set; }

    public SceneObject SceneObject { get; }

    internal Transform(SceneObject owner) { SceneObject = owner; }

    public Transform Parent => _parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;
    public Transform Root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }
    public int SiblingIndex => _parent == null ? 0 : _parent.children.IndexOf(this);
    public string Name { get => SceneObject.Name; set => SceneObject.Name = value; }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    public Vector3 LocalEulerAngles { get => Mathf.ToEuler(_localRotation); set => LocalRotation = Mathf.Euler(value); }
    public Vector3 EulerAngles { get => Mathf.ToEuler(Rotation); set => Rotation = Mathf.Euler(value); }

    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return _localToWorld; } }
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            if (_inverseDirty)
            {
                Matrix4x4.Invert(_localToWorld, out _worldToLocal);
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        // Under an unrotated parent at (10,0,0) with scale 2, world (14,0,0) becomes local
        // (2,0,0).
        set => LocalPosition = _parent == null ? value : Vector3.Transform(value, _parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        // World rotation is parent * local, so local is inverse(parent) * world.
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World scale ignoring skew, as the product of local scales up the chain.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Rotation = rotation; Position = position; }
    public void Translate(Vector3 delta) => Position += delta;
    /// <summary>
    /// Multiplying on the right turns about the object's own axes; the reverse order would use the
    /// parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Mathf.Euler(eulerDegrees);

    /// <summary>Re-parents. With <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // Walks up from the new parent before anything changes: a cycle would keep Root and
        // MarkDirty from ever finishing. A null parent skips the loop and makes this a root.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");

        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        // Read before relinking, since these getters go through the current _parent.
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        _parent?.children.Remove(this);
        _parent = parent;
        parent?.children.Add(this);

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // World scale over the new parent's: 6 under a parent of 2 becomes 3. The field is
            // written without MarkDirty, which the setters below cover.
            _localScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
            Rotation = rot;
            Position = pos;
        }
        // Needed when worldPositionStays is false: no setter ran, yet the world values now depend
        // on another parent.
        MarkDirty();
        SceneObject.OnParentChanged();
    }

    /// <summary>
    /// Division by a zero parent scale is skipped and the value kept: Div(6, 0) is 6, not infinity.
    /// </summary>
    static float Div(float a, float b) => b == 0f ? a : a / b;

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent.children.Remove(this);
        // Clamped after the removal, so Count means the end: among three siblings, int.MaxValue
        // becomes 2 and appends.
        _parent.children.Insert(Math.Clamp(index, 0, _parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Matches one direct child per segment, so "a/b" is child b of child a. The first match wins
    /// without backtracking, and a missing segment gives null.
    /// </summary>
    public Transform Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform next = null;
            foreach (var c in t.children) if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// True for the transform itself too, as the walk starts here; false for null.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Goes on through descendants that are already dirty, because their Version must rise on every
    /// change.
    /// </summary>
    void MarkDirty()
    {
        _dirty = true; _inverseDirty = true; Version++;
        foreach (var c in children) c.MarkDirty();
    }

    void Refresh()
    {
        if (!_dirty) return;
        // Row-vector order: scale applies first, then rotation, then translation, and the parent's
        // matrix goes on the right.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }

    public override string ToString() => $"Transform({Name})";
}
