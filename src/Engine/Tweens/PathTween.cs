using System.Numerics;

namespace Pebblix.Engine.Tweens;

/// <summary>
/// Moves a point along a <see cref="BezierPath"/> from the value read at start, at constant speed: the
/// eased progress is the fraction of the path's length covered. Waypoints follow the convention of
/// <see cref="BezierPath"/>; with <see cref="Tween.SetRelative"/> they are offsets from the start.
/// </summary>
public sealed class PathTween : Tween
{
    readonly Func<Vector3> _getter;
    readonly Action<Vector3> _setter;
    readonly Vector3[] _waypoints;

    public PathType PathType { get; }
    public int Resolution { get; }
    /// <summary>The path followed; null until the tween has started.</summary>
    public BezierPath Path { get; private set; }

    internal PathTween(Func<Vector3> getter, Action<Vector3> setter, Vector3[] waypoints, float duration, PathType type, int resolution)
        : base(duration, Tweens.DefaultEase)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _waypoints = waypoints == null ? Array.Empty<Vector3>() : (Vector3[])waypoints.Clone();
        PathType = type;
        Resolution = Math.Max(1, resolution);
    }

    internal override void OnStartup()
    {
        var start = _getter();
        var points = _waypoints;
        if (relative)
        {
            points = new Vector3[_waypoints.Length];
            for (int i = 0; i < points.Length; i++) points[i] = start + _waypoints[i];
        }
        Path = BezierPath.FromWaypoints(start, points, PathType, Resolution);
    }

    internal override void Apply(int oldCycle, int newCycle, double progress, bool backwards, bool jump)
    {
        var p = Path.Evaluate(Eased(newCycle, progress));
        if (loopType == LoopType.Incremental && newCycle > 0) p += (Path.End - Path.Start) * newCycle;
        _setter(p);
    }
}
