namespace Pebblix.Game.Sim;

/// <summary>
/// Frame costs in fixed space: 10 µs buckets up to 100 ms, one bucket above. A run of millions of
/// frames keeps the same few kilobytes.
/// </summary>
public sealed class FrameHistogram
{
    const double BucketMs = 0.01;
    readonly long[] _buckets = new long[10_001];
    long _count;

    public long Count => _count;

    public void Add(double ms)
    {
        int i = double.IsFinite(ms) && ms > 0 ? (int)Math.Min(_buckets.Length - 1, ms / BucketMs) : 0;
        _buckets[i]++;
        _count++;
    }

    /// <summary>The cost below which a share <paramref name="q"/> of the frames fall (the bucket's upper edge), in ms.</summary>
    public double Percentile(double q)
    {
        if (_count == 0) return 0;
        long rank = Math.Max(1, (long)Math.Ceiling(q * _count));
        long seen = 0;
        for (int i = 0; i < _buckets.Length; i++)
        {
            seen += _buckets[i];
            if (seen >= rank) return Math.Round((i + 1) * BucketMs, 3);
        }
        return Math.Round(_buckets.Length * BucketMs, 3);
    }

    public void Clear()
    {
        Array.Clear(_buckets);
        _count = 0;
    }
}
