using Pebblix.Engine.Content;
using System.Numerics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.UI;

/// <summary>
/// The rectangle of a UI object, laid out inside its parent's rectangle.
///
/// Coordinates: canvas units, y up. A rect's local space has its origin at its pivot, so
/// <see cref="Rect"/> runs from -Pivot * size to (1 - Pivot) * size. The anchors pick two points of the
/// parent's rect (as fractions of its size); the rect's size is their distance plus <see cref="SizeDelta"/>
/// and its pivot sits <see cref="AnchoredPosition"/> away from the point between them that the pivot selects.
///
/// The object's Transform carries the result: its local position is the pivot in the parent's local space,
/// and its local rotation and scale turn and scale the rect about the pivot. The canvas root sits at its
/// pivot in canvas units, so the world position of any UI object is its pivot in canvas units from the
/// canvas's bottom-left corner. Setting the Transform's local position moves the rect (the anchored position
/// follows), so position tweens written for transforms work on UI objects too. A rect placed under its
/// first parent keeps its anchored values; moved between parents with worldPositionStays it keeps its
/// place on screen (the anchored position is recomputed), without it keeps its anchored values.
///
/// Layout is lazy: every read brings the rect and its ancestors up to date, and the UI system refreshes
/// all rects once a frame after LateUpdate so transforms are current for drawing.
/// </summary>
public sealed class UIRect : Component
{
    Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    Vector2 _anchoredPosition, _sizeDelta = new(100f, 100f);
    int _version;

    // Layout cache.
    internal Canvas canvasRoot;
    UIRect _cachedParent;
    Canvas _cachedCanvasRoot;
    int _cachedParentVersion = -1, _cachedVersion = -1;
    Vector2 _size, _anchorRef, _cachedPivot = new(float.NaN);
    bool _written;
    Vector2 _writtenLocal;

    /// <summary>Bumped whenever the size or pivot changes (children and texts re-layout on it).</summary>
    public int LayoutVersion { get; private set; }

    [Serialized] public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin == value) return; Absorb(); _anchorMin = value; Changed(); } }
    [Serialized] public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax == value) return; Absorb(); _anchorMax = value; Changed(); } }
    [Serialized] public Vector2 Pivot { get => _pivot; set { if (_pivot == value) return; Absorb(); _pivot = value; Changed(); } }
    [Serialized] public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; Absorb(); _sizeDelta = value; Changed(); } }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    [Serialized] public Vector2 AnchoredPosition
    {
        get { EnsureLayout(); return _anchoredPosition; }
        set { Absorb(); if (_anchoredPosition == value) return; _anchoredPosition = value; Changed(); }
    }

    public float AnchoredX { get => AnchoredPosition.X; set => AnchoredPosition = AnchoredPosition with { X = value }; }
    public float AnchoredY { get => AnchoredPosition.Y; set => AnchoredPosition = AnchoredPosition with { Y = value }; }

    /// <summary>The bottom-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            var size = _sizeDelta - offset;
            var pos = AnchoredPosition + offset * (Vector2.One - _pivot);
            SizeDelta = size; AnchoredPosition = pos;
        }
    }

    /// <summary>The top-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            var size = _sizeDelta + offset;
            var pos = AnchoredPosition + offset * _pivot;
            SizeDelta = size; AnchoredPosition = pos;
        }
    }

    /// <summary>The rect in its own local space (origin at the pivot), canvas units.</summary>
    public Rect Rect { get { EnsureLayout(); return new Rect(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y); } }
    public Vector2 Size { get { EnsureLayout(); return _size; } }
    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>Sets the width keeping the anchors (a stretched rect's size delta absorbs the difference).</summary>
    public void SetWidth(float width) { EnsureLayout(); SizeDelta = _sizeDelta with { X = _sizeDelta.X + width - _size.X }; }
    public void SetHeight(float height) { EnsureLayout(); SizeDelta = _sizeDelta with { Y = _sizeDelta.Y + height - _size.Y }; }
    public void SetSize(Vector2 size) { SetWidth(size.X); SetHeight(size.Y); }

    /// <summary>Stretches over the whole parent rect.</summary>
    public void StretchToParent()
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; SizeDelta = Vector2.Zero; AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The canvas this rect is drawn on (the nearest canvas root above or at it), or null.</summary>
    public Canvas Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var r = t.SceneObject.GetComponent<UIRect>();
                if (r?.canvasRoot != null && r.canvasRoot.IsAlive()) return r.canvasRoot;
            }
            return null;
        }
    }

    /// <summary>The parent's rect, or null for a root.</summary>
    public UIRect ParentRect => canvasRoot != null ? null : Transform.Parent?.SceneObject.GetComponent<UIRect>();

    // ----- corners and points -----

    /// <summary>Local (pivot-origin) point to canvas units, through scale and rotation of this object and its ancestors.</summary>
    public Vector2 LocalToCanvas(Vector2 local) => Vector2.Transform(local, LocalToCanvasMatrix);

    /// <summary>Local (pivot-origin) to canvas units as a 2D affine matrix (depth is dropped).</summary>
    public Matrix3x2 LocalToCanvasMatrix
    {
        get
        {
            EnsureLayout();
            var m = Transform.LocalToWorldMatrix;
            return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        }
    }

    /// <summary>Canvas units to this rect's local space; false when the rect is squashed to nothing.</summary>
    public bool CanvasToLocal(Vector2 canvasPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToCanvasMatrix, out var inv)) { local = default; return false; }
        local = Vector2.Transform(canvasPoint, inv);
        return true;
    }

    /// <summary>The four corners in world space (canvas units): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed", nameof(corners));
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>The four corners in canvas units: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        var r = Rect;
        corners[0] = LocalToCanvas(new Vector2(r.XMin, r.YMin));
        corners[1] = LocalToCanvas(new Vector2(r.XMin, r.YMax));
        corners[2] = LocalToCanvas(new Vector2(r.XMax, r.YMax));
        corners[3] = LocalToCanvas(new Vector2(r.XMax, r.YMin));
    }

    /// <summary>The bounding box in canvas units (exact for unrotated rects).</summary>
    public Rect CanvasRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetCanvasCorners(c);
            return Rect.Bounding(c);
        }
    }

    /// <summary>The bounding box in screen pixels from the bottom left.</summary>
    public Rect GetScreenRect()
    {
        var r = CanvasRect;
        float k = Canvas?.ScaleFactor ?? 1f;
        return new Rect(r.X * k, r.Y * k, r.Width * k, r.Height * k);
    }

    /// <summary>The pivot in screen pixels.</summary>
    public Vector2 ScreenPosition => LocalToCanvas(Vector2.Zero) * (Canvas?.ScaleFactor ?? 1f);

    /// <summary>A screen point (pixels from the bottom left) in this rect's local space.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        float k = Canvas?.ScaleFactor ?? 1f;
        return CanvasToLocal(screenPoint / k, out local);
    }

    /// <summary>True when the screen point falls on the rect (its scale and rotation included).</summary>
    public bool Contains(Vector2 screenPoint) => ScreenPointToLocal(screenPoint, out var local) && Rect.Contains(local);

    // ----- layout -----

    void Changed()
    {
        _version++;
        EnsureLayout();
    }

    // Takes in a move made through the Transform before the anchored values are edited.
    void Absorb() => EnsureLayout();

    internal void EnsureLayout()
    {
        if (SceneObject == null) return;
        UIRect parent = null;
        Vector2 parentSize, parentPivot;
        int parentVersion;
        var root = canvasRoot != null && !canvasRoot.IsDestroyed ? canvasRoot : null;
        if (root != null)
        {
            root.RefreshScale();
            parentSize = root.Size; parentPivot = Vector2.Zero; parentVersion = root.SizeVersion;
        }
        else
        {
            parent = Transform.Parent?.SceneObject.GetComponent<UIRect>();
            if (parent != null)
            {
                parent.EnsureLayout();
                parentSize = parent._size; parentPivot = parent._pivot; parentVersion = parent.LayoutVersion;
            }
            else { parentSize = Vector2.Zero; parentPivot = Vector2.Zero; parentVersion = 0; }
        }

        if (_cachedVersion != _version || _cachedParentVersion != parentVersion || _cachedParent != parent || _cachedCanvasRoot != root)
        {
            Vector2 size, anchorRef;
            if (root != null)
            {
                size = parentSize;
                anchorRef = parentSize * _pivot;
            }
            else
            {
                var parentMin = -parentPivot * parentSize;
                var aMin = parentMin + parentSize * _anchorMin;
                var aMax = parentMin + parentSize * _anchorMax;
                size = aMax - aMin + _sizeDelta;
                anchorRef = aMin + (aMax - aMin) * _pivot;
            }
            if (size != _size || _pivot != _cachedPivot)
            {
                _size = size; _cachedPivot = _pivot;
                LayoutVersion++;
            }
            // First placed under a parent: the anchored values win over wherever the transform was. Moving
            // between parents afterwards keeps the transform's position, as SetParent asked.
            if (_cachedParent == null && parent != null) _written = false;
            _anchorRef = anchorRef;
            _cachedVersion = _version; _cachedParentVersion = parentVersion; _cachedParent = parent; _cachedCanvasRoot = root;
        }

        var t = Transform;
        var lp = t.LocalPosition;
        if (root != null)
        {
            // The canvas root is pinned at its pivot in canvas units, unturned and unscaled.
            if (lp.X != _anchorRef.X || lp.Y != _anchorRef.Y || lp.Z != 0f) t.LocalPosition = new Vector3(_anchorRef, 0f);
            if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
            if (t.LocalScale != Vector3.One) t.LocalScale = Vector3.One;
            _anchoredPosition = Vector2.Zero;
            return;
        }
        if (_written && (lp.X != _writtenLocal.X || lp.Y != _writtenLocal.Y))
            _anchoredPosition = new Vector2(lp.X, lp.Y) - _anchorRef;
        var want = _anchorRef + _anchoredPosition;
        if (lp.X != want.X || lp.Y != want.Y) t.LocalPosition = new Vector3(want, lp.Z);
        _writtenLocal = want;
        _written = true;
    }

    public override string ToString() => $"UIRect({Name})";
}
