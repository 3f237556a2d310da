namespace Pebblix.Game.Ground;

/// <summary>
/// A closed outline of a ground piece (the last point joins the first), in path units.
/// Pieces never have holes. Once handed to a piece a path is treated as read-only.
/// </summary>
public sealed class GroundPath : List<GroundPoint>
{
    public GroundPath() { }
    public GroundPath(int capacity) : base(capacity) { }
    public GroundPath(IEnumerable<GroundPoint> points) : base(points) { }

    /// <summary>Twice the signed area in square path units (positive when counter-clockwise).</summary>
    public double SignedArea2()
    {
        double sum = 0;
        int n = Count;
        for (int i = 0; i < n; i++)
        {
            var a = this[i];
            var b = this[(i + 1) % n];
            sum += (double)a.X * b.Y - (double)b.X * a.Y;
        }
        return sum;
    }
}
