using System.Numerics;
using Pebblix.Game.Ground;

namespace Pebblix.Game.Utils;

/// <summary>
/// World units (floats) to ground path units (64-bit integers) and back. Every cut and every
/// ground mesh goes through here, so the rounding rule lives in one place: single-precision
/// multiply, then truncation toward zero.
/// </summary>
public static class Convert
{
    public static long ConversionRate = 100000;

    public static long ToIntUnits(float floatUnits)
    {
        float scaled = floatUnits * (float)ConversionRate;
        return (long)scaled;
    }

    public static float ToFloatUnits(long intUnits) => (float)intUnits / (float)ConversionRate;

    public static GroundPoint ToGroundPoint(Vector2 world) => new(ToIntUnits(world.X), ToIntUnits(world.Y));

    public static Vector2 ToWorldPoint(GroundPoint point) => new(ToFloatUnits(point.X), ToFloatUnits(point.Y));

    public static GroundPath ToGroundPath(Vector2[] points)
    {
        var path = new GroundPath(points.Length);
        foreach (var p in points) path.Add(ToGroundPoint(p));
        return path;
    }

    public static Vector2[] ToWorldPoints(GroundPath path)
    {
        var points = new Vector2[path.Count];
        for (int i = 0; i < points.Length; i++) points[i] = ToWorldPoint(path[i]);
        return points;
    }
}
