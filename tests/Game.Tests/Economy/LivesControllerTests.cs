/*
 * Checks how hearts refill over time, both while the game runs and for the time it was closed. A
 * test seeds the key-value store with Prepare, builds the controller with Launch, then moves the
 * manual clock and steps a frame so the controller sees the new time. With the default reload of
 * 10 seconds and a maximum of 5 hearts, each expected value can be worked out by hand. "LiveSpent"
 * holds the start of the current period as UTC ticks, and the tests compare it with the clock as
 * well as checking hearts and timer text.
 */
using Pebblix.Engine.Clock;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Storage;
using Pebblix.Engine.UI;
using Pebblix.Game.Core;
using Pebblix.Game.Economy;

namespace Pebblix.Game.Tests.Economy;

public class LivesControllerTests : IDisposable
{
    static readonly long Start = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc).Ticks;

    readonly HeadlessHost _host = new();
    readonly MemoryLogSink _log = new();
    readonly GameData _data = new();
    readonly ManualClock _clock;

    /// <summary>
    /// Field initialisers run before this body, so the manual clock is created once the host
    /// already exists. The log sink is registered globally, which is why Dispose has to remove it
    /// again.
    /// </summary>
    public LivesControllerTests()
    {
        _clock = new ManualClock(Start);
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _host.Dispose();
    }

    void Advance(double seconds) => _clock.AdvanceSeconds(seconds);
    static string TicksText(long ticks) => UtcClock.FormatTicks(ticks);
    static string StoredSpent => KeyValueStore.Current.GetString("LiveSpent");

    /// <summary>
    /// Call this before Launch, because the controller reads the stored values as it starts. A null
    /// liveSpent leaves that key unwritten.
    /// </summary>
    void Prepare(int hearts, string liveSpent = null)
    {
        KeyValueStore.Current.SetInt("Hearts", hearts);
        if (liveSpent != null) KeyValueStore.Current.SetString("LiveSpent", liveSpent);
    }

    /// <summary>The app starting: a controller built in the scene, then its first frame.</summary>
    LivesController Launch(float reload = 10f)
    {
        // The fields are filled before the step, since the first frame already credits hearts and
        // writes the timer text.
        var lives = new SceneObject("Lives").AddComponent<LivesController>();
        lives.refillText = new SceneObject("Refill").AddComponent<Text>();
        lives.Data = _data;
        lives.liveReloadTime = reload;
        lives.MaxLives = 5;
        _host.Step();
        return lives;
    }

    /// <summary>
    /// Two hours are 720 periods of 10 seconds, enough to fill the hearts from any small count. The
    /// negative count is also reported as a warning.
    /// </summary>
    [Fact]
    public void NegativeStoredHeartsCountAsNone_SoALongDueRefillStillFillsThem()
    {
        Prepare(-3, TicksText(Start - TimeSpan.FromHours(2).Ticks));
        Launch();
        Assert.Equal(5, _data.GetCurrentHearts());
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"Hearts\" is -3"));
    }

    /// <summary>
    /// 35 seconds hold three whole periods, and 2 + 3 reaches the maximum of 5, so the remaining 5
    /// seconds start no new timer.
    /// </summary>
    [Fact]
    public void PeriodsThatPassedWhileClosedAreCredited_UpToFull()
    {
        Prepare(2, TicksText(Start - TimeSpan.FromSeconds(35).Ticks));
        var lives = Launch();

        Assert.Equal(5, _data.GetCurrentHearts());
        Assert.Equal("Full", lives.TimerText);
        Assert.False(lives.IsRefilling);
        Assert.True(_log.Contains("Lives to add: 3"));
    }

    /// <summary>
    /// 25 seconds give two hearts and leave 5 seconds over. The stored start moves forward by the
    /// two paid periods, from 25 to 5 seconds ago, so the countdown shows 10 - 5 = 5 seconds.
    /// </summary>
    [Fact]
    public void PartOfAPeriodCountsTowardTheNextHeart()
    {
        Prepare(2, TicksText(Start - TimeSpan.FromSeconds(25).Ticks));
        var lives = Launch();

        Assert.Equal(4, _data.GetCurrentHearts());
        Assert.True(_log.Contains("Lives to add: 2"));
        Assert.Equal(TicksText(Start - TimeSpan.FromSeconds(5).Ticks), StoredSpent);
        Assert.Equal("0m 5s", lives.TimerText);

        Advance(5);
        _host.Step();
        Assert.Equal(5, _data.GetCurrentHearts());
        Assert.Equal("Full", lives.TimerText);
        Assert.Equal("", StoredSpent);
    }

    /// <summary>
    /// The first launch leaves a start 5 seconds old, and 3 more seconds make 8, so nothing is due
    /// and 2 seconds remain. Had the start not been shifted, 28 seconds would pay the same periods
    /// twice.
    /// </summary>
    [Fact]
    public void ASecondStartCountsOnlyFromTheShiftedPeriodStart()
    {
        Prepare(2, TicksText(Start - TimeSpan.FromSeconds(25).Ticks));
        var first = Launch();
        Assert.Equal(4, _data.GetCurrentHearts());
        SceneObject.Destroy(first.SceneObject);
        _host.Step();

        Advance(3);
        var second = Launch();
        Assert.Equal(4, _data.GetCurrentHearts());
        Assert.True(_log.Contains("Lives to add: 0"));
        Assert.Equal("0m 2s", second.TimerText);
    }

    [Fact]
    public void SpendingFromFullStartsAPeriodAndEachCompletedPeriodAddsOne()
    {
        Prepare(5);
        var lives = Launch();
        Assert.Equal("Full", lives.TimerText);
        Assert.False(lives.IsRefilling);
        Assert.Equal("", StoredSpent);

        _data.IncreaseHearts(-2);
        // The period start is written by the spending itself, before the next frame runs.
        Assert.Equal(TicksText(Start), StoredSpent);
        _host.Step();
        Assert.Equal("0m 10s", lives.TimerText);

        Advance(4);
        _host.Step();
        Assert.Equal("0m 6s", lives.TimerText);

        Advance(6);
        _host.Step();
        Assert.Equal(4, _data.GetCurrentHearts());
        // The next period starts at the frame that added the heart.
        Assert.Equal(TicksText(_clock.Ticks), StoredSpent);
        Assert.True(lives.IsRefilling);

        Advance(10);
        _host.Step();
        Assert.Equal(5, _data.GetCurrentHearts());
        Assert.Equal("Full", lives.TimerText);
    }

    /// <summary>
    /// 600 - 55 leaves 545 seconds, which is 9 minutes and 5 seconds. The label is swapped after
    /// launch, so this also shows that the controller writes to whatever refillText holds at that
    /// frame.
    /// </summary>
    [Fact]
    public void CountdownShowsMinutesAndSecondsWithoutLeadingZeros()
    {
        Prepare(3);
        var lives = Launch(reload: 600f);
        var label = new SceneObject("RefillText").AddComponent<Text>();
        lives.refillText = label;
        Advance(55);
        _host.Step();
        Assert.Equal("9m 5s", lives.TimerText);
        Assert.Equal("9m 5s", label.Value);
    }

    /// <summary>
    /// A period starts when hearts drop below the maximum, not whenever one is spent: going from 6
    /// to 5 is still full.
    /// </summary>
    [Fact]
    public void ASixthHeartFromARewardStaysFullAndSpendingBackToFiveStartsNoTimer()
    {
        Prepare(5);
        var lives = Launch();

        _data.IncreaseHearts(1);
        _host.Step();
        Assert.Equal(6, _data.GetCurrentHearts());
        Assert.Equal("Full", lives.TimerText);

        _data.IncreaseHearts(-1);
        _host.Step();
        Assert.Equal("Full", lives.TimerText);
        Assert.False(lives.IsRefilling);
        Assert.Equal("", StoredSpent);
    }

    [Fact]
    public void StartWithFullHeartsClearsALeftoverPeriod()
    {
        Prepare(5, TicksText(Start - TimeSpan.FromSeconds(3).Ticks));
        var lives = Launch();
        Assert.Equal("Full", lives.TimerText);
        Assert.False(lives.IsRefilling);
        Assert.Equal("", StoredSpent);
        Assert.Equal(5, _data.GetCurrentHearts());
    }

    /// <summary>
    /// Covers text that is no number, a fraction, a negative number and one too large for a 64-bit
    /// integer. The logged 6 is more than the four missing hearts, yet the count still stops at 5.
    /// </summary>
    [Theory]
    [InlineData("not a number")]
    [InlineData("12.5")]
    [InlineData("-5")]
    [InlineData("99999999999999999999999")]
    public void DamagedStoredStartCountsAsLongAgoAndFillsTheHearts(string stored)
    {
        Prepare(1, stored);
        var lives = Launch();

        Assert.Equal(5, _data.GetCurrentHearts());
        Assert.Equal("Full", lives.TimerText);
        Assert.True(_log.Contains("Lives to add: 6"));
    }

    /// <summary>
    /// A start one day ahead would otherwise mean waiting out that day. It is replaced by the
    /// current time, so a full 10 seconds are shown and the next heart comes after them.
    /// </summary>
    [Fact]
    public void StoredStartInTheFutureRestartsThePeriodInsteadOfHoldingTheHeartsBack()
    {
        // The clock was put back by a day since the period started.
        Prepare(3, TicksText(Start + TimeSpan.FromDays(1).Ticks));
        var lives = Launch();

        Assert.Equal(3, _data.GetCurrentHearts());
        Assert.True(_log.Contains("Lives to add: 0"));
        Assert.Equal(TicksText(Start), StoredSpent);
        Assert.Equal("0m 10s", lives.TimerText);

        Advance(10);
        _host.Step();
        Assert.Equal(4, _data.GetCurrentHearts());
    }

    /// <summary>
    /// The 4 seconds already gained survive the hour's jump back, and 6 more complete the period of
    /// 10.
    /// </summary>
    [Fact]
    public void ClockPutBackWhileRunningKeepsTheProgressOfThePeriod()
    {
        Prepare(3);
        var lives = Launch();
        Advance(4);
        _host.Step();
        Assert.Equal("0m 6s", lives.TimerText);

        Advance(-3600);
        _host.Step();
        Assert.Equal("0m 6s", lives.TimerText);

        Advance(6);
        _host.Step();
        Assert.Equal(4, _data.GetCurrentHearts());
    }

    [Fact]
    public void UsesTheProvidedDataWhenNoneIsGiven()
    {
        var provided = new GameData();
        LivesController.DataProvider = () => provided;
        // DataProvider is static, so it is cleared even if the assertion fails, or later tests
        // would get this data.
        try
        {
            var lives = new SceneObject("Lives").AddComponent<LivesController>();
            lives.refillText = new SceneObject("Refill").AddComponent<Text>();
            Assert.Same(provided, lives.Data);
        }
        finally { LivesController.DataProvider = null; }
    }
}
