namespace Pebblix.Engine.Frames;

/// <summary>
/// Durations in milliseconds kept in fixed space, however long the run: a count, sum and maximum, and
/// buckets 1 % wide from a microsecond to 100 s, so a percentile is within 1 % of the exact one.
/// </summary>
public sealed class TimeHistogram
{
    const double Min = 0.001, Growth = 1.01;
    static readonly double LogGrowth = Math.Log(Growth);
    /// <summary>Buckets kept: fixed, whatever the number of samples.</summary>
    public static readonly int BucketCount = (int)Math.Ceiling(Math.Log(100_000 / Min) / LogGrowth) + 1;

    readonly long[] _buckets = new long[BucketCount];

    public long Count { get; private set; }
    public double Sum { get; private set; }
    public double Max { get; private set; }
    public double Average => Count > 0 ? Sum / Count : 0;

    public void Add(double ms)
    {
        if (double.IsNaN(ms) || ms < 0) ms = 0;
        Count++;
        Sum += ms;
        if (ms > Max) Max = ms;
        _buckets[Bucket(ms)]++;
    }

    static int Bucket(double ms)
    {
        if (ms <= Min) return 0;
        int i = (int)(Math.Log(ms / Min) / LogGrowth) + 1;
        return Math.Min(i, BucketCount - 1);
    }

    /// <summary>The value below which <paramref name="fraction"/> of the samples lie (the bucket's top, at most the maximum).</summary>
    public double Percentile(double fraction)
    {
        if (Count == 0) return 0;
        long rank = Math.Max(1, (long)Math.Ceiling(Count * Math.Clamp(fraction, 0, 1)));
        long seen = 0;
        for (int i = 0; i < _buckets.Length; i++)
        {
            seen += _buckets[i];
            if (seen >= rank) return i == _buckets.Length - 1 ? Max : Math.Min(i == 0 ? Min : Min * Math.Pow(Growth, i), Max);
        }
        return Max;
    }
}
