/*
 * Stores two corners unchanged and derives the rest on each read, so callers must pass min no
 * greater than max on both axes.
 */
using System.Numerics;

namespace Pebblix.Engine.Physics;

/// <summary>An axis-aligned box in world units.</summary>
public readonly struct Bounds2D
{
    public Vector2 Min { get; }
    public Vector2 Max { get; }

    public Bounds2D(Vector2 min, Vector2 max) { Min = min; Max = max; }

    public Vector2 Center => (Min + Max) * 0.5f;
    public Vector2 Size => Max - Min;
    public Vector2 Extents => (Max - Min) * 0.5f;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
    /// <summary>
    /// Touching edges count: X ranges 0..1 and 1..2 meet at 1.
    /// </summary>
    public bool Intersects(Bounds2D o) => Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y;

    public override string ToString() => $"Bounds2D({Min} .. {Max})";
}
