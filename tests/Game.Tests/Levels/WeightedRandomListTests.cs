/*
 * Checks a list that hands out items by weight, either with repeats (TakeOne) or without a repeat
 * inside a cycle (TakeOneUnique). A test that draws creates a HeadlessHost first, and where chance
 * decides the outcome it then seeds GameRandom, so that its tallies repeat from run to run. Tests
 * without a seed use outcomes that a zero weight, an empty list or plain lookups already fix.
 */
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Random;
using Pebblix.Game.Levels;

namespace Pebblix.Game.Tests.Levels;

public class WeightedRandomListTests
{
    /// <summary>
    /// Draws n times and counts by item. An item that was not drawn gets no key at all, so reading
    /// its count throws instead of giving 0, and Keys is exactly the set of drawn items.
    /// </summary>
    static Dictionary<string, int> Tally(Func<string> draw, int n)
    {
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < n; i++)
        {
            var item = draw();
            counts[item] = counts.GetValueOrDefault(item) + 1;
        }
        return counts;
    }

    [Fact]
    public void DrawsInProportionToTheWeights()
    {
        using var host = new HeadlessHost();
        GameRandom.InitState(1234);
        var list = new WeightedRandomList<string> { { "A", 1 }, { "B", 1 }, { "C", 2 } };

        var counts = Tally(list.TakeOne, 8000);

        // The weights add up to 4, so 8000 draws should give about 2000 A, 2000 B and 4000 C. The
        // ranges allow 300 or 400 either way for chance.
        Assert.InRange(counts["A"], 1700, 2300);
        Assert.InRange(counts["B"], 1700, 2300);
        Assert.InRange(counts["C"], 3600, 4400);
        // Drawing with TakeOne leaves the list whole.
        Assert.Equal(3, list.Count);
    }

    [Fact]
    public void WeightZeroIsNeverDrawnUnlessItIsAlone()
    {
        using var host = new HeadlessHost();
        GameRandom.InitState(99);
        var pair = new WeightedRandomList<string> { { "never", 0 }, { "always", 5 } };
        Assert.Equal(new[] { "always" }, Tally(pair.TakeOne, 2000).Keys);

        // Here the total weight is 0 as well, yet both kinds of draw must still return the lone
        // item.
        var single = new WeightedRandomList<string> { { "only", 0 } };
        Assert.Equal("only", single.TakeOne());
        Assert.Equal("only", single.TakeOneUnique());
    }

    [Fact]
    public void TakeOneUniqueGivesEveryItemOncePerCycle()
    {
        using var host = new HeadlessHost();
        GameRandom.InitState(7);
        var list = new WeightedRandomList<string> { { "A", 1 }, { "B", 3 }, { "C", 10 } };

        for (int cycle = 0; cycle < 20; cycle++)
        {
            // Three draws from three items make one cycle. Their order is random, so they are
            // sorted before comparing; a repeat would show up as, say, A, C, C. Running 20 cycles
            // proves that the history restarts by itself.
            var drawn = new[] { list.TakeOneUnique(), list.TakeOneUnique(), list.TakeOneUnique() };
            Assert.Equal(new[] { "A", "B", "C" }, drawn.OrderBy(s => s));
        }
    }

    [Fact]
    public void ChangingTheWeightOfADrawnItemMakesItAvailableAgain()
    {
        using var host = new HeadlessHost();
        // With "A" at weight 0 the unique draw is forced to "C" while "C" is available.
        var list = new WeightedRandomList<string> { { "A", 0 }, { "C", 1 } };
        Assert.Equal("C", list.TakeOneUnique());

        // Setting the weight forgets that C was drawn, so C comes before A once more. Without
        // that, A would be the sole item left and would come next.
        list["C"] = 7;
        Assert.Equal(7, list["C"]);
        Assert.Equal("C", list.TakeOneUnique());
        Assert.Equal("A", list.TakeOneUnique());

        // Cycle complete: the history starts over.
        Assert.Equal("C", list.TakeOneUnique());
        // C has just been drawn in the new cycle, so without the reset the next unique draw would
        // be A.
        list.ResetHistory();
        Assert.Equal("C", list.TakeOneUnique());
    }

    [Fact]
    public void EmptyListRefusesToDrawWithAClearMessage()
    {
        using var host = new HeadlessHost();
        var list = new WeightedRandomList<int>();
        var one = Assert.Throws<InvalidOperationException>(() => list.TakeOne());
        var unique = Assert.Throws<InvalidOperationException>(() => list.TakeOneUnique());
        Assert.Contains("empty weighted list", one.Message);
        Assert.Contains("TakeOneUnique", unique.Message);
    }

    [Fact]
    public void ItemsAreDistinctAndWeightsAreReadAndSetByItem()
    {
        var list = new WeightedRandomList<string> { { "A", 2 } };
        // Add refuses an item already present and reading a missing one throws, while setting a
        // missing one adds it, which brings the count to 2.
        Assert.Throws<ArgumentException>(() => list.Add("A", 3));
        Assert.Throws<KeyNotFoundException>(() => list["B"]);
        list["B"] = 0.5f;
        Assert.Equal(2, list.Count);
        // Sort runs from the lightest up: B was added last but comes first with 0.5.
        Assert.Equal(new[] { ("B", 0.5f), ("A", 2f) },
            WeightedRandomList<string>.Sort(list.ToDictionary(p => p.Key, p => p.Value)).Select(p => (p.Key, p.Value)));
    }

    [Fact]
    public void PrintWritesTheSizeThenOneLinePerItem()
    {
        using var host = new HeadlessHost();
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            new WeightedRandomList<string> { { "Gold", 3 }, { "Stars", 1 } }.Print();
            // The whole message list is compared, so any other line logged while the sink is
            // attached fails the test too.
            Assert.Equal(new[] { "List size: 2 content: ", "Type: Gold Weight: 3", "Type: Stars Weight: 1" }, sink.Messages);
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void PrizeAmountFromAFiftyToHundredRangeNeverReachesHundred()
    {
        using var host = new HeadlessHost();
        GameRandom.InitState(5);
        var prizes = new WeightedRandomList<(int Min, int Max)> { { (50, 100), 1 }, { (20, 20), 1 } };
        var amounts = new HashSet<int>();
        for (int i = 0; i < 4000; i++)
        {
            var (min, max) = prizes.TakeOne();
            // The upper bound of Range is exclusive, so (50, 100) gives 50 to 99. Equal bounds
            // such as (20, 20) leave nothing to draw from and are used directly. About 2000 draws
            // over 50 values make it very unlikely that 50 or 99 is missed.
            amounts.Add(min == max ? min : GameRandom.Range(min, max));
        }
        Assert.DoesNotContain(100, amounts);
        Assert.Contains(50, amounts);
        Assert.Contains(99, amounts);
        Assert.Contains(20, amounts);
        Assert.All(amounts, a => Assert.True(a == 20 || (a >= 50 && a < 100)));
    }
}
