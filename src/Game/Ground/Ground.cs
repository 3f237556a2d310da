using Clipper2Lib;
using Pebblix.Engine.Content;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Ground;

/// <summary>
/// One piece of diggable ground: its outline, drawn as a face and a side wall, and used as its
/// polygon collider. Everything is rebuilt from the outline on every change (the collider keeps the
/// edges that stayed).
/// </summary>
public class Ground : Component
{
    /// <summary>Smaller 4-point pieces are slivers left by cuts; they go.</summary>
    public const double MinimumArea = 0.01;

    public GroundFace facePreset;
    public GroundFrame framePreset;
    PolygonCollider2D _collider;
    GroundFace _face;
    GroundFrame _frame;
    [NonSerialized] public GroundPath path;

    public GroundPath Path
    {
        get => path;
        set { path = value; RefreshPath(); }
    }

    public GroundFace Face => _face;
    public GroundFrame Frame => _frame;
    public PolygonCollider2D Collider => _collider;

    Path64 _clipPath;
    GroundPath _clipSource;
    Rect64 _bounds;

    /// <summary>The outline in the clipper's form (kept from the last refresh while the path is the same).</summary>
    internal Path64 ClipPath => _clipPath != null && ReferenceEquals(_clipSource, path) ? _clipPath : GroundClipping.ToPath64(path);

    /// <summary>Is the point (path units) inside the outline? Used where the physics broadphase only sees edges.</summary>
    public bool ContainsPoint(GroundPoint p)
    {
        if (_clipPath == null || p.X < _bounds.left || p.X > _bounds.right || p.Y < _bounds.top || p.Y > _bounds.bottom) return false;
        return Clipper.PointInPolygon(new Point64(p.X, p.Y), _clipPath) != PointInPolygonResult.IsOutside;
    }

    protected override void Awake()
    {
        _collider = GetComponent<PolygonCollider2D>() ?? AddComponent<PolygonCollider2D>();
        _face = Clone(facePreset) ?? GroundPieceBuilder.CreateFace(Transform);
        _frame = Clone(framePreset) ?? GroundPieceBuilder.CreateFrame(Transform);
    }

    T Clone<T>(T preset) where T : Component
    {
        if (preset == null) return null;
        try
        {
            // The piece ends up at the world origin, so the template's own placement is its world placement.
            var copy = Templates.Instantiate(preset, Transform);
            var source = preset.Transform;
            copy.Transform.LocalPosition = source.LocalPosition;
            copy.Transform.LocalRotation = source.LocalRotation;
            copy.Transform.LocalScale = source.LocalScale;
            return copy;
        }
        catch (Exception e)
        {
            Engine.Logging.Log.Error($"Ground part template could not be cloned: {e.Message}");
            return null;
        }
    }

    public void RefreshPath() => RefreshPath(null);

    /// <summary>As <see cref="RefreshPath()"/>; <paramref name="clipPath"/> is the path in the clipper's form when the caller has it.</summary>
    internal void RefreshPath(Path64 clipPath)
    {
        if (path == null) return;
        var points = Utils.Convert.ToWorldPoints(path);
        if ((double)GroundController.GetPathArea(points) < MinimumArea && points.Length <= 4)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        _clipPath = clipPath ?? GroundClipping.ToPath64(path);
        _clipSource = path;
        _bounds = Clipper.GetBounds(_clipPath);
        _face.SetPath(points);
        _frame.SetPath(points);
        // The collider takes the outline in place and keeps the edges a cut did not touch.
        if (_collider.PathCount != 1) _collider.PathCount = 1;
        _collider.SetPath(0, points);
        if (!_collider.Enabled) _collider.Enabled = true;
    }
}
