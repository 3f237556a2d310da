using System.Numerics;

namespace Pebblix.Engine.Random;

/// <summary>
/// A seedable stream of random values that is the same on every run and every machine.
///
/// Algorithm: xoshiro128** 1.0 (Blackman and Vigna), 128 bits of state in four 32-bit words:
///     result = rotl(s1 * 5, 7) * 9
///     t = s1 &lt;&lt; 9
///     s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3; s2 ^= t; s3 = rotl(s3, 11)
/// Seeding: the four words are the first four outputs of splitmix32 started at the seed (as unsigned):
///     x += 0x9E3779B9; z = x; z = (z ^ z >> 16) * 0x85EBCA6B; z = (z ^ z >> 13) * 0xC2B2AE35; z ^= z >> 16
/// splitmix32 is a bijection of distinct inputs, so the state is never all zero.
///
/// Derived values, all from integer arithmetic on the 32-bit outputs:
///  - Range(int min, int max): half-open, unbiased (Lemire's multiply and reject) over a span of up to 2^32 - 1;
///  - Value and Range(float, float): closed, from the top 24 bits k as k / (2^24 - 1), so both ends occur;
///  - InsideUnitCircle: rejection from the square [-1, 1]^2, radius 1 included.
/// </summary>
public sealed class RandomGenerator
{
    const uint Max24 = (1u << 24) - 1;
    static int _clockSeeds;

    uint _s0, _s1, _s2, _s3;

    /// <summary>A stream seeded from the clock.</summary>
    public RandomGenerator() => InitState(ClockSeed());

    public RandomGenerator(int seed) => InitState(seed);

    public RandomGenerator(RandomState state) => State = state;

    /// <summary>A seed that differs between runs (and between generators made in the same instant).</summary>
    public static int ClockSeed()
    {
        long ticks = DateTime.UtcNow.Ticks;
        uint n = (uint)Interlocked.Increment(ref _clockSeeds);
        return (int)((uint)ticks ^ (uint)(ticks >> 32) ^ (n * 0x9E3779B9u) ^ (uint)Environment.TickCount);
    }

    public void InitState(int seed)
    {
        uint x = unchecked((uint)seed);
        _s0 = SplitMix32(ref x);
        _s1 = SplitMix32(ref x);
        _s2 = SplitMix32(ref x);
        _s3 = SplitMix32(ref x);
    }

    public RandomState State
    {
        get => new(_s0, _s1, _s2, _s3);
        set
        {
            // The all-zero state would stay zero for ever.
            if (value.IsZero) { InitState(0); return; }
            (_s0, _s1, _s2, _s3) = (value.S0, value.S1, value.S2, value.S3);
        }
    }

    static uint SplitMix32(ref uint x)
    {
        unchecked
        {
            x += 0x9E3779B9u;
            uint z = x;
            z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
            z = (z ^ (z >> 13)) * 0xC2B2AE35u;
            return z ^ (z >> 16);
        }
    }

    /// <summary>The next raw 32-bit output.</summary>
    public uint NextUInt()
    {
        unchecked
        {
            uint result = BitOperations.RotateLeft(_s1 * 5u, 7) * 9u;
            uint t = _s1 << 9;
            _s2 ^= _s0;
            _s3 ^= _s1;
            _s1 ^= _s2;
            _s0 ^= _s3;
            _s2 ^= t;
            _s3 = BitOperations.RotateLeft(_s3, 11);
            return result;
        }
    }

    /// <summary>An integer in [min, max); <paramref name="minInclusive"/> when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        // The span is at most 2^32 - 1, so it fits an unsigned word; 64-bit products keep it exact.
        uint span = (uint)((long)maxExclusive - minInclusive);
        ulong m = (ulong)NextUInt() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = unchecked(0u - span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return (int)(minInclusive + (long)(m >> 32));
    }

    /// <summary>A float in the closed range between the two values (either order); both ends can come out.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        uint k = NextUInt() >> 8;
        if (k == 0) return minInclusive;
        if (k == Max24) return maxInclusive;
        double t = k / (double)Max24;
        float r = (float)(minInclusive + ((double)maxInclusive - minInclusive) * t);
        // Rounding may land on an end, never past it.
        float lo = MathF.Min(minInclusive, maxInclusive), hi = MathF.Max(minInclusive, maxInclusive);
        return r < lo ? lo : r > hi ? hi : r;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / (float)Max24;

    /// <summary>A point in the disc of radius 1 (its edge included).</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                float x = Range(-1f, 1f), y = Range(-1f, 1f);
                if (x * x + y * y <= 1f) return new Vector2(x, y);
            }
        }
    }
}
