using Pebblix.Engine.Hosting;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pebblix.Engine;

namespace Pebblix.Game.Ground;

/// <summary>The outline shapes the controller builds: strips, circles, stretched circles, areas.</summary>
public static class GroundOutlines
{
    /// <summary>Column half-width: the ground is 7 world units wide.</summary>
    public const float HalfWidth = 3.5f;

    public static Vector2[] DefaultInitialPath(float sizeY) => new[]
    {
        new Vector2(HalfWidth, 0f),
        new Vector2(HalfWidth, sizeY),
        new Vector2(-HalfWidth, sizeY),
        new Vector2(-HalfWidth, 0f),
    };

    /// <summary>10 to 40 points, more for bigger circles.</summary>
    public static int CirclePointCount(float radius) => Mathf.Clamp(Mathf.CeilToInt(radius * 24f), 10, 40);

    public static GroundPath CirclePath(Vector2 center, float radius) => Ellipse(center, radius, radius, radius);

    /// <summary>
    /// The point count follows the radius alone. The horizontal half-width is radius * scale.x * scale.y,
    /// the vertical one radius * scale.y: level designers tuned holes against exactly this shape.
    /// </summary>
    public static GroundPath CirclePathStretch(Vector2 center, float radius, Vector2 scale)
        => Ellipse(center, radius, radius * scale.X * scale.Y, radius * scale.Y);

    static GroundPath Ellipse(Vector2 center, float radius, float rx, float ry)
    {
        int n = CirclePointCount(radius);
        var path = new GroundPath(n);
        CollectionsMarshal.SetCount(path, n);
        WriteEllipse(CollectionsMarshal.AsSpan(path), center, rx, ry);
        return path;
    }

    // Fully optimised from the first call: this runs in the first frames of digging, where unoptimised
    // code and its mid-loop recompiles would cost milliseconds.
    /// <summary>The ellipse outline with as many points as <paramref name="points"/> holds, written into it.</summary>
    [MethodImpl(CompileHints.HotPath)]
    internal static void WriteEllipse(Span<GroundPoint> points, Vector2 center, float rx, float ry)
    {
        int n = points.Length;
        float step = 360f / n;
        float angle = 0f;
        for (int i = 0; i < n; i++)
        {
            float a = angle * 0.017453292f;
            points[i] = Utils.Convert.ToGroundPoint(new Vector2(center.X + MathF.Cos(a) * rx, center.Y + MathF.Sin(a) * ry));
            // Accumulated, not multiplied, so the points match what the levels were tuned with.
            angle += step;
        }
    }

    /// <summary>The band between two circle centres, as the four corners of a quad.</summary>
    public static GroundPath CapsuleBand(Vector2 from, Vector2 to, float radius)
    {
        var path = new GroundPath(4);
        CollectionsMarshal.SetCount(path, 4);
        WriteCapsuleBand(CollectionsMarshal.AsSpan(path), from, to, radius);
        return path;
    }

    /// <summary>The band's four corners into <paramref name="corners"/>.</summary>
    internal static void WriteCapsuleBand(Span<GroundPoint> corners, Vector2 from, Vector2 to, float radius)
    {
        var dir = new Vector2(-(to.Y - from.Y), to.X - from.X);
        float len = dir.Length();
        // Zero-length lines give a degenerate band rather than NaN corners.
        var o = len > 1e-5f ? dir / len * radius : Vector2.Zero;
        corners[0] = Utils.Convert.ToGroundPoint(from + o);
        corners[1] = Utils.Convert.ToGroundPoint(from - o);
        corners[2] = Utils.Convert.ToGroundPoint(to - o);
        corners[3] = Utils.Convert.ToGroundPoint(to + o);
    }

    /// <summary>Shoelace area in square world units, single precision.</summary>
    public static float PathArea(Vector2[] points)
    {
        int n = points.Length;
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return MathF.Abs(sum) / 2f;
    }
}
