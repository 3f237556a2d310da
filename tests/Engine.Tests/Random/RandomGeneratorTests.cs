/*
 * Pins the behaviour of RandomGenerator and of the global GameRandom stream. Fixed seeds make each
 * test repeatable, so the statistical ones give the same counts on each run and their tolerances
 * only have to fit the chosen seed. The tests cover the raw sequence, the integer, float and disc
 * draws made from it, saving and restoring the state, and the reseeding that a new HeadlessHost
 * brings about.
 */
using System.Numerics;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Random;

namespace Pebblix.Engine.Tests.Random;

public class RandomGeneratorTests
{
    // First outputs of seed 42, checked against the reference C code of xoshiro128** seeded by splitmix32.
    // A change here changes every generated level: only on purpose.
    static readonly uint[] Seed42 = { 2837322924, 544945897, 479756282, 3500138142, 339756180, 113173290, 65323186, 1112262688 };

    [Fact]
    public void SeedFortyTwoGivesTheGoldenSequence()
    {
        var g = new RandomGenerator(42);
        Assert.Equal(Seed42, Enumerable.Range(0, Seed42.Length).Select(_ => g.NextUInt()).ToArray());

        // The derived draws are pinned too, so a change of mapping is caught as well.
        g.InitState(42);
        // Reseeded just before, so these four draws use up the same raw values as the first four
        // of the golden sequence.
        int[] ints = Enumerable.Range(0, 4).Select(_ => g.Range(0, 100)).ToArray();
        // Scales a 32-bit value to 0..99 by taking the high half of the product: 2837322924 * 100
        // >> 32 gives 66. The ulong cast is needed because the product does not fit in 32 bits.
        var expected = Seed42.Take(4).Select(u => (int)(((ulong)u * 100) >> 32)).ToArray();
        Assert.Equal(expected, ints);
        g.InitState(42);
        // Takes the top 24 bits and divides by 2^24 - 1 rather than 2^24, so the largest draw
        // gives exactly 1.
        Assert.Equal((2837322924u >> 8) / 16777215f, g.Value);
    }

    [Fact]
    public void SameSeedSameThousandValuesAcrossEveryKindOfDraw()
    {
        // Makes 250 rounds of four draws on one stream. Because the kinds are interleaved, a kind
        // that used up a different number of raw values on the second run would shift all that
        // follows.
        static List<float> Draw(RandomGenerator g)
        {
            var list = new List<float>();
            for (int i = 0; i < 250; i++)
            {
                list.Add(g.Range(-1000, 1000));
                list.Add(g.Range(-2.5f, 7.5f));
                list.Add(g.Value);
                list.Add(g.InsideUnitCircle.X);
            }
            return list;
        }
        Assert.Equal(Draw(new RandomGenerator(123456)), Draw(new RandomGenerator(123456)));
        Assert.NotEqual(Draw(new RandomGenerator(123456)), Draw(new RandomGenerator(123457)));
    }

    [Fact]
    public void SavedStateReplaysAndZeroStateIsRefused()
    {
        var g = new RandomGenerator(7);
        // Moves on from the freshly seeded state, so restoring has to bring back a point in
        // mid-stream and not merely reseed.
        g.NextUInt();
        var saved = g.State;
        var first = Enumerable.Range(0, 20).Select(_ => g.Range(int.MinValue, int.MaxValue)).ToArray();
        g.State = saved;
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => g.Range(int.MinValue, int.MaxValue)).ToArray());

        // A xoshiro generator can never leave the all-zero state and would return 0 for ever, so
        // the setter has to store something else.
        g.State = new RandomState(0, 0, 0, 0);
        Assert.False(g.State.IsZero);
        Assert.NotEqual(g.NextUInt(), g.NextUInt());
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(-3, 4)]
    [InlineData(10, 17)]
    [InlineData(int.MaxValue - 3, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 3)]
    public void IntRangeHitsEveryValueAndNeverTheUpperEnd(int min, int max)
    {
        var g = new RandomGenerator(99);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = g.Range(min, max);
            // InRange includes both of its ends, hence max - 1 for a range whose upper end is
            // excluded.
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // The widest span here is 7 values, so 2000 draws are plenty to see each one; a count
        // equal to the span means none is missing.
        Assert.Equal(max - min, seen.Count);
    }

    /// <summary>
    /// Equal or reversed bounds leave nothing to choose from: the result is min, with no exception
    /// and no swapping of the ends.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void EmptyIntRangeReturnsMin(int min, int max)
    {
        var g = new RandomGenerator(1);
        Assert.Equal(min, g.Range(min, max));
    }

    [Fact]
    public void FullIntRangeCoversBothHalvesAndStaysBelowMax()
    {
        var g = new RandomGenerator(2024);
        int negatives = 0, positives = 0;
        // Held as long and started beyond the int range, so the first draw replaces both.
        long min = long.MaxValue, max = long.MinValue;
        for (int i = 0; i < 20000; i++)
        {
            // The span is 2^32 - 1, which overflows an int; a width computed as a plain int would
            // come out as -1 and look like an empty range.
            int v = g.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            if (v < 0) negatives++; else positives++;
            min = Math.Min(min, v); max = Math.Max(max, v);
        }
        // Both halves about equally, and values spread close to both ends.
        Assert.InRange(negatives, 9000, 11000);
        Assert.InRange(positives, 9000, 11000);
        // Three quarters of the way to the end. Each part is divided before adding, so the
        // constant stays within int.
        Assert.True(min < int.MinValue / 2 + int.MinValue / 4);
        Assert.True(max > int.MaxValue / 2 + int.MaxValue / 4);
    }

    [Fact]
    public void IntRangeIsUnbiasedForASpanThatDoesNotDivideTwoToThe32()
    {
        // With a span of 3 * 2^30 a plain modulo would make the lowest third twice as likely as the others.
        var g = new RandomGenerator(5);
        int min = int.MinValue;
        int max = (int)((long)min + 3L * (1L << 30));
        var thirds = new int[3];
        // The subtraction is done in long because the span exceeds int. Shifting by 30 gives 0, 1
        // or 2 for the third. Even draws put about 10000 in each; a plain modulo would give about
        // 15000, 7500 and 7500.
        for (int i = 0; i < 30000; i++) thirds[(int)(((long)g.Range(min, max) - min) >> 30)]++;
        foreach (var t in thirds) Assert.InRange(t, 9300, 10700);
    }

    [Fact]
    public void FloatRangeIsClosedAndBothEndsAreReached()
    {
        // The ends come from the extremes of the 24-bit draw: find states just before each, then replay them.
        var (atMin, atMax) = FindExtremeStates(new RandomGenerator(11));
        // Includes a very narrow range, where rounding could overshoot the end, and a reversed
        // one, where the lowest draw still gives the first argument and the highest the second.
        foreach (var (lo, hi) in new[] { (0f, 1f), (-2.5f, 7.25f), (100f, 100.001f), (-1e6f, 1e6f), (3f, -3f) })
        {
            // A new generator for each check, since a draw moves the state past the extreme value.
            var r = new RandomGenerator(atMin);
            Assert.Equal(lo, r.Range(lo, hi));
            r = new RandomGenerator(atMax);
            Assert.Equal(hi, r.Range(lo, hi));
            r = new RandomGenerator(atMax);
            Assert.Equal(1f, r.Value);
            r = new RandomGenerator(atMin);
            Assert.Equal(0f, r.Value);

            var g2 = new RandomGenerator(17);
            // InRange needs its bounds in ascending order, which the reversed pair does not have.
            float a = MathF.Min(lo, hi), b = MathF.Max(lo, hi);
            for (int i = 0; i < 5000; i++) Assert.InRange(g2.Range(lo, hi), a, b);
        }
    }

    /// <summary>
    /// Draws until the top 24 bits have been both all zeros and all ones, and returns the states
    /// from just before those draws. Each extreme turns up about once in 2^24 draws, so this may
    /// run through tens of millions.
    /// </summary>
    static (RandomState atMin, RandomState atMax) FindExtremeStates(RandomGenerator g)
    {
        RandomState? min = null, max = null;
        while (min == null || max == null)
        {
            // Read before the draw: a generator started from this state produces the extreme value
            // as its first output.
            var before = g.State;
            uint k = g.NextUInt() >> 8;
            if (k == 0) min ??= before;
            if (k == (1u << 24) - 1) max ??= before;
        }
        return (min.Value, max.Value);
    }

    [Fact]
    public void InsideUnitCircleStaysInTheDiscAndFillsIt()
    {
        var g = new RandomGenerator(8);
        var quadrants = new int[4];
        int outerRing = 0;
        for (int i = 0; i < 10000; i++)
        {
            Vector2 p = g.InsideUnitCircle;
            Assert.True(p.LengthSquared() <= 1f, $"{p} is outside the unit disc");
            // Bit 0 is the sign of x and bit 1 the sign of y, giving an index from 0 to 3; about
            // 2500 points are expected in each.
            quadrants[(p.X >= 0 ? 1 : 0) + (p.Y >= 0 ? 2 : 0)]++;
            if (p.Length() > 0.9f) outerRing++;
        }
        foreach (var q in quadrants) Assert.InRange(q, 2200, 2800);
        // Uniform over the area: the ring 0.9..1 holds 19 % of it.
        Assert.InRange(outerRing, 1600, 2200);
    }

    [Fact]
    public void EngineResetReseedsTheGlobalStreamForRepeatableTests()
    {
        using (new HeadlessHost())
        {
            // Moves the global stream on, so the second host matches a fresh generator only if
            // starting it reseeds.
            GameRandom.Range(0, 10);
        }
        using var host = new HeadlessHost();
        var expected = new RandomGenerator(GameRandom.ResetSeed);
        // Both sides must make the same draws in the same order, since each draw advances its own
        // stream.
        Assert.Equal(expected.Range(int.MinValue, int.MaxValue), GameRandom.Range(int.MinValue, int.MaxValue));
        Assert.Equal(expected.Range(0f, 5f), GameRandom.Range(0f, 5f));

        GameRandom.InitState(42);
        var saved = GameRandom.State;
        float v = GameRandom.Value;
        GameRandom.State = saved;
        Assert.Equal(v, GameRandom.Value);
        Assert.Equal((2837322924u >> 8) / 16777215f, v);
    }
}
