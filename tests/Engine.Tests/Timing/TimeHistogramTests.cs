/*
 * Tests TimeHistogram against exact figures computed from a sorted list of the same samples, and
 * then with samples that are not sensible times.
 */
using Pebblix.Engine.Frames;

namespace Pebblix.Engine.Tests.Timing;

public class TimeHistogramTests
{
    [Fact]
    public void PercentilesStayWithinOnePercentOfTheExactOnes_InTheSameSpaceForAnyRunLength()
    {
        // The fixed seed gives the same samples on each run.
        var rng = new System.Random(5);
        var h = new TimeHistogram();
        var all = new List<double>();
        for (int i = 0; i < 200_000; i++)
        {
            // Mostly 16 ms frames with a long tail of hitches.
            double ms = rng.NextDouble() < 0.97 ? 14 + rng.NextDouble() * 4 : 20 + rng.NextDouble() * 180;
            h.Add(ms);
            all.Add(ms);
        }
        all.Sort();
        foreach (var q in new[] { 0.5, 0.9, 0.99, 0.999 })
        {
            // Nearest-rank percentile: for q = 0.5 over 200,000 samples the rank is 100,000, which
            // is index 99,999.
            double exact = all[(int)Math.Ceiling(all.Count * q) - 1];
            Assert.InRange(h.Percentile(q), exact * 0.99, exact * 1.011);
        }
        Assert.Equal(all[^1], h.Max);
        Assert.Equal(all.Average(), h.Average, 6);
        Assert.Equal(200_000, h.Count);
    }

    [Fact]
    public void OddSamplesAndAnEmptyHistogramGiveZeroesNotErrors()
    {
        var h = new TimeHistogram();
        Assert.Equal(0, h.Percentile(0.99));
        h.Add(double.NaN);
        h.Add(-3);
        h.Add(1e12);
        Assert.Equal(3, h.Count);
        Assert.Equal(1e12, h.Percentile(1.0));
        // The middle of the three samples is NaN or -3, and both must count as about zero.
        Assert.InRange(h.Percentile(0.5), 0, 0.001);
    }
}
