namespace Pebblix.Engine.Tweens;

public enum PathType
{
    /// <summary>Straight lines through the waypoints.</summary>
    Linear,
    /// <summary>Cubic Bezier segments; waypoints come in groups of three (see <see cref="BezierPath"/>).</summary>
    CubicBezier,
}
