/*
 * Checks how GameData reads, bounds and announces the player's hearts, gold, stars, level and
 * power-ups over the current key-value store. The tests write through GameData and read the raw
 * keys back, or plant raw values and read them through GameData. Signal listeners record what is
 * announced and when, which fixes the order of storing and announcing. Each test makes a headless
 * host first, and expects to begin with an empty store.
 */
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Signals;
using Pebblix.Engine.Storage;
using Pebblix.Game.Core;
using Pebblix.Game.PowerUps;

namespace Pebblix.Game.Tests.Core;

public class GameDataTests
{
    /// <summary>
    /// Looked up at each use and not kept in a field, so it follows whichever store is current in
    /// the running test.
    /// </summary>
    static IKeyValueStore Store => KeyValueStore.Current;

    [Fact]
    public void FreshStoreReadsFiveHeartsFirstBootAndZeros()
    {
        using var host = new HeadlessHost();
        var data = new GameData();
        // Hearts are the odd one out: a missing key reads as 5, while the other counts read as 0.
        Assert.Equal(5, data.GetCurrentHearts());
        Assert.True(data.IsFirstBoot());
        Assert.Equal(0, data.GetCurrentLevel());
        Assert.Equal(0, GameData.GetCurrentLevelStatic());
        Assert.Equal(0, data.GetCurrentStars());
        Assert.Equal(0, data.GetCurrentGold());
        foreach (var t in Enum.GetValues<PowerUpType>()) Assert.Equal(0, data.GetPowerupCount(t));
    }

    [Fact]
    public void ACountAtTheTopOfTheRangeStaysThereInsteadOfWrappingToNothing()
    {
        using var host = new HeadlessHost();
        var data = new GameData();
        data.SetCurrentHearts(int.MaxValue);
        data.SetCurrentGold(int.MaxValue - 1);
        // Unchecked, int.MaxValue + 1 wraps to a negative number, which the floor at zero would
        // then turn into no hearts at all. Gold starts one below the top, so adding 50 must stop
        // at the top as well.
        data.IncreaseHearts(1);
        data.IncreaseGold(50);
        Assert.Equal((int.MaxValue, int.MaxValue), (data.GetCurrentHearts(), data.GetCurrentGold()));
    }

    /// <summary>
    /// A negative number is raised to the floor of 0, not replaced by the default, so hearts of -3
    /// read as 0 and not 5. Text that holds a number is used as that number; other text falls back
    /// to the default, 5 for hearts.
    /// </summary>
    [Theory]
    [InlineData("Hearts", "int", "-3", 0, "below its least value")]
    [InlineData("Hearts", "text", "4", 4, "reading it as the number 4")]
    [InlineData("Hearts", "text", "lots", 5, "not a number; using 5")]
    [InlineData("Level", "int", "-1", 0, "below its least value")]
    [InlineData("Gold", "int", "-250", 0, "below its least value")]
    public void OddStoredValuesAreReadWithinBoundsAndWarnedAboutOnce(string key, string kind, string stored, int read, string warning)
    {
        using var host = new HeadlessHost();
        var log = new Pebblix.Engine.Logging.MemoryLogSink();
        Pebblix.Engine.Logging.Log.AddSink(log);
        try
        {
            // Written straight to the store, because GameData's own setters bound hearts and gold
            // and would not let such values in.
            if (kind == "int") Store.SetInt(key, int.Parse(stored));
            else Store.SetString(key, stored);
            var data = new GameData();
            int value = key switch { "Hearts" => data.GetCurrentHearts(), "Level" => data.GetCurrentLevel(), _ => data.GetCurrentGold() };
            Assert.Equal(read, value);
            // A second read of the same bad value; the check for a single message below then
            // proves that the warning isn't repeated.
            if (key == "Hearts") data.GetCurrentHearts();
            Assert.Single(log.Messages, m => m.Contains(warning) && m.Contains($"\"{key}\""));
            // The bounded index is what reaches the level name, so a stored -1 gives "Level 0" and
            // not "Level -1".
            if (key == "Level") Assert.Equal("Level 0", GameManager.LevelName(data.GetCurrentLevel()));
        }
        finally { Pebblix.Engine.Logging.Log.RemoveSink(log); }
    }

    [Fact]
    public void ValuesLiveUnderTheirKeys()
    {
        using var host = new HeadlessHost();
        var data = new GameData();
        data.SetCurrentLevel(7);
        // Adds to the stored index: 7 + 2 gives the 9 read below, both from the raw key and
        // through the static reader.
        data.IncreaseCurrentLevel(2);
        data.SetCurrentStars(3);
        data.SetCurrentHearts(2);
        data.SetCurrentGold(40);
        data.SetPowerupCount(PowerUpType.FIREBALL, 1);
        data.SetPowerupCount(PowerUpType.DUPLICATE_BALLS, 2);
        data.SetPowerupCount(PowerUpType.MAGNET, 3);
        data.DirtyFirstBoot();

        // The key names are spelled out because saved games depend on them: a renamed key would
        // read as its default and lose the player's progress.
        Assert.Equal(9, Store.GetInt("Level"));
        Assert.Equal(9, GameData.GetCurrentLevelStatic());
        Assert.Equal(3, Store.GetInt("Stars"));
        Assert.Equal(2, Store.GetInt("Hearts"));
        Assert.Equal(40, Store.GetInt("Gold"));
        Assert.Equal(1, Store.GetInt("Fireballs"));
        Assert.Equal(2, Store.GetInt("DuplicateBalls"));
        Assert.Equal(3, Store.GetInt("Magnets"));
        // The flag is stored inverted: 1 means that the first boot is over, and a missing key
        // means it is still to come.
        Assert.Equal(1, Store.GetInt("FirstBoot"));
        Assert.False(data.IsFirstBoot());

        // A second instance sees the same player: the store is the only truth.
        var other = new GameData();
        // A negative amount takes away: 3 - 1 leaves 2, which the first instance must see without
        // being told.
        other.IncreasePowerupCount(PowerUpType.MAGNET, -1);
        Assert.Equal(2, data.GetPowerupCount(PowerUpType.MAGNET));
    }

    [Fact]
    public void HeartsAndGoldStopAtZeroAndAnnounceZero_StarsAreNotBounded()
    {
        using var host = new HeadlessHost();
        var data = new GameData();
        var hearts = new List<int>();
        var gold = new List<int>();
        var stars = new List<int>();
        Signals.Get<HeartCountChanged>().AddListener(hearts.Add);
        Signals.Get<GoldAmountChanged>().AddListener(gold.Add);
        Signals.Get<StarCountChanged>().AddListener(stars.Add);

        data.SetCurrentHearts(-3);
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, Store.GetInt("Hearts", -1));
        Assert.Equal(new[] { 0 }, hearts);

        data.SetCurrentGold(200);
        data.IncreaseGold(-500);
        Assert.Equal(0, data.GetCurrentGold());
        // 200 - 500 would be -300. The signal carries the bounded 0, so listeners are not shown a
        // negative amount.
        Assert.Equal(new[] { 200, 0 }, gold);

        data.SetCurrentStars(4);
        data.IncreaseStars(-10);
        // 4 - 10 is kept and announced as -6, so a reader of the star count must cope with
        // negative values.
        Assert.Equal(-6, data.GetCurrentStars());
        Assert.Equal(new[] { 4, -6 }, stars);
    }

    [Fact]
    public void PowerUpOfTypeNoneIsAnnouncedButNotStored()
    {
        using var host = new HeadlessHost();
        var data = new GameData();
        var seen = new List<(PowerUpType, int)>();
        Signals.Get<PowerUpAmountChanged>().AddListener((t, n) => seen.Add((t, n)));

        data.SetPowerupCount(PowerUpType.NONE, 5);

        Assert.Equal(new[] { (PowerUpType.NONE, 5) }, seen);
        Assert.Equal(0, data.GetPowerupCount(PowerUpType.NONE));
        // HasKey is asked because reading a count would give 0 for a missing key and for a stored
        // 0 alike.
        foreach (var key in new[] { "Fireballs", "Magnets", "DuplicateBalls" }) Assert.False(Store.HasKey(key));
    }

    [Fact]
    public void PowerUpHandlerReadingBackSeesTheOldCount()
    {
        using var host = new HeadlessHost();
        var data = new GameData();
        // Set before the listener is added, so this change isn't recorded.
        data.SetPowerupCount(PowerUpType.FIREBALL, 2);
        int readBack = -1, payload = -1;
        Signals.Get<PowerUpAmountChanged>().AddListener((t, n) => { payload = n; readBack = data.GetPowerupCount(t); });

        // Power-ups are announced before they are stored: the payload is already 2 + 3 = 5 while
        // the store still holds 2. A handler should use the payload and not read the count back.
        data.IncreasePowerupCount(PowerUpType.FIREBALL, 3);

        Assert.Equal(5, payload);
        Assert.Equal(2, readBack);
        Assert.Equal(5, data.GetPowerupCount(PowerUpType.FIREBALL));
    }

    [Fact]
    public void SignalsCarryTheValueReadBackAndHandlersRunInSubscriptionOrder()
    {
        using var host = new HeadlessHost();
        var data = new GameData();
        var calls = new List<string>();
        Signals.Get<HeartCountChanged>().AddListener(n => calls.Add("first " + n + " stored " + data.GetCurrentHearts()));
        Signals.Get<HeartCountChanged>().AddListener(n => calls.Add("second " + n));

        // Hearts work the other way round from power-ups: 5 - 2 = 3 is stored first and then
        // announced, so a handler reading back gets the new value.
        data.IncreaseHearts(-2);

        Assert.Equal(new[] { "first 3 stored 3", "second 3" }, calls);
    }

    [Fact]
    public void ReentrantHandlerChangesDataBeforeTheFirstCallReturns()
    {
        using var host = new HeadlessHost();
        var data = new GameData();
        var seen = new List<int>();
        // Like the refill: a handler topping up gold as soon as it runs out.
        Signals.Get<GoldAmountChanged>().AddListener(n => { seen.Add(n); if (n == 0) data.IncreaseGold(10); });

        // Gold is already 0 in the fresh store, so an unchanged value is announced too. The
        // handler's nested call stores and announces 10 before this call returns; the outer call
        // must not write its 0 again afterwards. The nested signal carries 10, which ends the
        // recursion.
        data.SetCurrentGold(0);

        Assert.Equal(new[] { 0, 10 }, seen);
        Assert.Equal(10, data.GetCurrentGold());
    }

    [Fact]
    public void KeysRemovedUnderTheDataReadAsDefaultsAtOnce()
    {
        using var host = new HeadlessHost();
        var data = new GameData();
        data.SetCurrentHearts(1);
        data.SetCurrentGold(900);
        data.DirtyFirstBoot();

        // Deleted behind GameData's back: the next read must give the default, which a value
        // cached in the instance would prevent.
        Store.DeleteKey("Gold");
        Assert.Equal(0, data.GetCurrentGold());
        Assert.Equal(1, data.GetCurrentHearts());

        Store.DeleteAll();
        Assert.Equal(5, data.GetCurrentHearts());
        Assert.True(data.IsFirstBoot());
    }
}
