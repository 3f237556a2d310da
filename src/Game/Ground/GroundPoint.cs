/*
 * Holds an outline point as two whole numbers, so equality is exact with no tolerance; 1.5 world
 * units is stored as 150000.
 */
namespace Pebblix.Game.Ground;

/// <summary>One outline point in path units (100000 per world unit).</summary>
public struct GroundPoint : IEquatable<GroundPoint>
{
    public long X;
    public long Y;

    public GroundPoint(long x, long y) { X = x; Y = y; }

    public bool Equals(GroundPoint other) => X == other.X && Y == other.Y;
    public override bool Equals(object obj) => obj is GroundPoint p && Equals(p);
    /// <summary>
    /// Hashes the same two fields Equals compares, so equal points hash alike.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(X, Y);
    public static bool operator ==(GroundPoint a, GroundPoint b) => a.Equals(b);
    public static bool operator !=(GroundPoint a, GroundPoint b) => !a.Equals(b);
    public override string ToString() => $"({X}, {Y})";
}
