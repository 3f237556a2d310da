using Pebblix.Engine.Content;
using System.Numerics;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.UI;

/// <summary>
/// Root of a UI tree drawn over (or, with <see cref="DrawBeforeWorld"/>, under) the 3D view.
/// The canvas works at a reference resolution scaled to the window: one canvas unit is
/// <see cref="ScaleFactor"/> screen pixels, and the canvas rect covers the whole screen.
/// Canvas points are measured from the bottom-left corner, y up, like screen pixels.
/// Put canvases at the root of the scene; their own rect always fills the canvas.
/// </summary>
public sealed class Canvas : Component
{
    static readonly List<Canvas> _active = new();
    static int _nextSerial;

    Vector2 _referenceResolution = new(1080f, 1920f);
    float _match;
    int _lastScreenW = -1, _lastScreenH = -1;
    Vector2 _lastReference;
    float _lastMatch = float.NaN;
    internal int serial;

    /// <summary>The canvas size the layout is authored for.</summary>
    [Range(1, 16384)] [Serialized] public Vector2 ReferenceResolution { get => _referenceResolution; set => _referenceResolution = value; }

    /// <summary>0 keeps the reference width (portrait default: the horizontal layout never changes), 1 the height, between blends.</summary>
    [Range(0, 1)] [Serialized] public float MatchWidthOrHeight { get => _match; set => _match = Mathf.Clamp01(value); }

    /// <summary>Canvases are drawn in ascending order; higher ones are on top and get touches first.</summary>
    [Serialized] public int SortOrder { get => _sortOrder; set { _sortOrder = value; SortActive(); } }
    int _sortOrder;

    /// <summary>Drawn before the 3D world (a backdrop behind the meshes) instead of over it.</summary>
    [Serialized] public bool DrawBeforeWorld { get => _beforeWorld; set { _beforeWorld = value; SortActive(); } }
    bool _beforeWorld;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor { get { RefreshScale(); return _scale; } }
    float _scale = 1f;

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size { get { RefreshScale(); return _size; } }
    Vector2 _size;

    /// <summary>Bumped when <see cref="Size"/> changes.</summary>
    internal int SizeVersion { get; private set; }

    /// <summary>The screen area the canvas covers, in pixels from the bottom left.</summary>
    public Rect PixelRect => new(0, 0, Screen.Width, Screen.Height);

    /// <summary>The canvas's own rect (local origin at its centre).</summary>
    public UIRect RectTransform
    {
        get
        {
            var r = SceneObject.GetComponent<UIRect>() ?? SceneObject.AddComponent<UIRect>();
            if (r.canvasRoot != this) { r.canvasRoot = this; r.EnsureLayout(); }
            return r;
        }
    }

    /// <summary>Live canvases in drawing order (before-world ones first, then by sort order, then by age).</summary>
    public static IReadOnlyList<Canvas> Active => _active;

    protected internal override void Awake()
    {
        serial = ++_nextSerial;
        _ = RectTransform;
        UISystem.EnsureRegistered();
    }

    protected internal override void OnEnable()
    {
        if (!_active.Contains(this)) _active.Add(this);
        SortActive();
    }

    protected internal override void OnDisable() => _active.Remove(this);

    protected internal override void OnDestroy()
    {
        _active.Remove(this);
        var r = SceneObject.GetComponent<UIRect>();
        if (r != null && r.canvasRoot == this) r.canvasRoot = null;
    }

    internal static void SortActive()
        => _active.Sort((a, b) =>
        {
            int c = b.DrawBeforeWorld.CompareTo(a.DrawBeforeWorld);
            if (c != 0) return c;
            c = a.SortOrder.CompareTo(b.SortOrder);
            return c != 0 ? c : a.serial.CompareTo(b.serial);
        });

    internal static void ResetAll() => _active.Clear();

    internal void RefreshScale()
    {
        int w = Screen.Width, h = Screen.Height;
        if (w == _lastScreenW && h == _lastScreenH && _referenceResolution == _lastReference && _match == _lastMatch) return;
        _lastScreenW = w; _lastScreenH = h; _lastReference = _referenceResolution; _lastMatch = _match;
        float scale = 1f;
        if (w > 0 && h > 0 && _referenceResolution.X > 0f && _referenceResolution.Y > 0f)
        {
            // Blend in log space so that matching half-way treats a doubling of width like a doubling of height.
            float logW = MathF.Log2(w / _referenceResolution.X);
            float logH = MathF.Log2(h / _referenceResolution.Y);
            scale = MathF.Pow(2f, Mathf.LerpUnclamped(logW, logH, _match));
        }
        var size = new Vector2(Math.Max(w, 0) / scale, Math.Max(h, 0) / scale);
        _scale = scale;
        if (size != _size) { _size = size; SizeVersion++; }
    }

    /// <summary>Screen pixels (from the bottom left) to canvas units (from the bottom left).</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPx) => screenPx / ScaleFactor;

    /// <summary>Canvas units to screen pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * ScaleFactor;
}
