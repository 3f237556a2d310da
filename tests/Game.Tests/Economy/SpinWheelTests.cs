/*
 * Drives the prize wheel on a clock that the tests set, covering the daily free spin, the three
 * video spins after it, the turning itself and the payment of prizes. WheelWorld builds the main
 * scene with a seeded spin history, then installs the manual clock before the first frames. Rig
 * fixes the next prize, Spin or DoSpinForAd starts the wheel, StepUntilRest waits for it to stop,
 * and State sums up what the page offers. Prizes are paid when the wheel rests, and notes in the
 * key-value store let a later start finish a spin or a grant that was interrupted. Stepping frames
 * does not move the manual clock, so waiting times have to be advanced by hand.
 */
using System.Numerics;
using Pebblix.Engine.Clock;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Storage;
using Pebblix.Engine.Tweens;
using Pebblix.Engine.UI;
using Pebblix.Game.Economy;
using Pebblix.Game.PowerUps;
using Pebblix.Game.Services.Ads;
using Pebblix.Game.Tests.Core;
using Pebblix.Game.Tests.UI;
using Pebblix.Game.UI;

namespace Pebblix.Game.Tests.Economy;

/// <summary>The wheel page of the main scene, on a clock the test moves.</summary>
public class SpinWheelTests
{
    static readonly DateTime T0 = new(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc);

    sealed class WheelWorld : IDisposable
    {
        public readonly ManualClock Clock;
        public readonly ScreensWorld World;

        /// <param name="lastFreeSpin">Seconds before now of a recorded free spin, or null for none.</param>
        public WheelWorld(double? lastFreeSpin = null, int adsUsed = 0, IKeyValueStore store = null, DateTime? now = null)
        {
            // The history is written through seedMore so that it is in the store when the scene
            // first reads it. The free spin's time is counted back from the same "now" that the
            // clock gets below.
            World = new ScreensWorld(store: store, seedMore: () =>
            {
                if (lastFreeSpin is double ago)
                    KeyValueStore.Current.SetString(SpinWheelController.KeyLastSpinTime, UtcClock.FormatTicks((now ?? T0).AddSeconds(-ago).Ticks));
                if (adsUsed > 0) KeyValueStore.Current.SetInt(SpinWheelController.KeyCurrentAdsPerFreeSpin, adsUsed);
            });
            // The host's reset put the real clock back; the wheel reads this one from its first frame.
            Clock = new ManualClock(now ?? T0);
            World.Host.StepSeconds(1.2f);
        }

        public SpinWheelController Wheel => Component.FindAnyOfType<SpinWheelController>();
        public SpinWheelArrow Arrow => Component.FindAnyOfType<SpinWheelArrow>();

        public void ShowWheelPage()
        {
            World.UI.bottomUIRectTransform.GetComponent<BottomUI>().SelectPage(2);
            World.Host.StepSeconds(1f);
        }

        /// <summary>Makes the next draw give slot <paramref name="index"/>.</summary>
        public void Rig(int index)
        {
            // A list with a single entry makes the weighted draw certain. It replaces the wheel's
            // own list, so call this again to get another slot.
            var list = new Pebblix.Game.Levels.WeightedRandomList<SpinItemInfo>();
            list.Add(Wheel.SpinItemsAndProbabilities[index].SpinItem, 1f);
            Wheel.WeightedRandomList = list;
        }

        /// <summary>
        /// Fails the test if the wheel is still turning when the step limit is reached, so later
        /// assertions never run on a half-finished spin.
        /// </summary>
        public void StepUntilRest() => Assert.True(World.Host.StepUntil(() => !Wheel.isSpinning, 600), "the wheel comes to rest");

        /// <summary>
        /// The order matters: a free spin comes before video spins, and the countdown text is read
        /// when neither button is active.
        /// </summary>
        public string State
        {
            get
            {
                var w = Wheel;
                if (w.spinButton.SceneObject.ActiveSelf) return "free";
                if (w.adSpinButton.SceneObject.ActiveSelf) return "ad: " + w.adSpinsLeftText.Value;
                return w.comeBackText.SceneObject.ActiveSelf ? w.comeBackText.Value : "none";
            }
        }

        /// <summary>
        /// The world goes first, so the scene is never torn down after its clock.
        /// </summary>
        public void Dispose()
        {
            World.Dispose();
            Clock.Dispose();
        }
    }

    [Fact]
    public void FirstSpinThenThreeVideoSpinsThenTheCountdown()
    {
        using var w = new WheelWorld();
        AdsSettings.Current.videoSeconds = 0.5f;
        LocalConsentManager.StoreAnswer(ConsentStatus.PERSONALIZED);
        w.ShowWheelPage();
        Assert.Equal("free", w.State);

        w.Rig(0);
        var prize = w.Wheel.SpinItemsAndProbabilities[0].SpinItem;
        int gold = w.World.Data.GetCurrentGold();
        w.World.Tap(w.Wheel.spinButton);
        Assert.True(w.Wheel.isSpinning);
        // Two seconds into the turn the gold is unchanged, which shows that the prize is paid at
        // rest and not at the start.
        w.World.Host.StepSeconds(2f);
        Assert.Equal(gold, w.World.Data.GetCurrentGold());
        w.StepUntilRest();
        Assert.Equal(gold + prize.Amount, w.World.Data.GetCurrentGold());
        // The manual clock has stood still through all these frames, so the recorded time is
        // exactly T0.
        Assert.Equal(UtcClock.FormatTicks(T0.Ticks), KeyValueStore.Current.GetString(SpinWheelController.KeyLastSpinTime));
        w.World.Host.Step();
        Assert.Equal("ad: x Spin (3 left)", w.State);

        // One video spin through the real button and the local video, two more granted directly.
        w.World.Host.StepSeconds(0.5f);
        w.World.Tap(w.Wheel.adSpinButton);
        Assert.True(w.Wheel.spinForAdStateController.IsLoading);
        Assert.True(w.World.Host.StepUntil(() => w.Wheel.isSpinning, 600), "the watched video spins the wheel");
        Assert.False(w.Wheel.spinForAdStateController.IsLoading);
        w.StepUntilRest();
        Assert.Equal("ad: x Spin (2 left)", w.State);
        for (int i = 0; i < 2; i++)
        {
            // Calling this directly skips the video but still uses up one of the three video
            // spins.
            w.Wheel.DoSpinForAd();
            w.StepUntilRest();
        }
        Assert.Equal(3, KeyValueStore.Current.GetInt(SpinWheelController.KeyCurrentAdsPerFreeSpin));

        // The wait is 24 hours from the free spin at T0. After 18 minutes and 53 seconds, 23
        // hours, 41 minutes and 7 seconds remain.
        w.Clock.Set(T0.AddMinutes(18).AddSeconds(53));
        w.World.Host.Step();
        Assert.Equal("Next free spin in: 23h 41m 7s", w.State);
    }

    /// <summary>
    /// At exactly 86400 seconds the countdown stands at zero but the spin is not free yet; one
    /// second later it is, even with all video spins used. Until then, unused video spins are
    /// offered in place of the countdown.
    /// </summary>
    [Theory]
    [InlineData(86400, 3, "Next free spin in: 0h 0m 0s")]
    [InlineData(86400, 1, "ad: x Spin (2 left)")]
    [InlineData(86401, 3, "free")]
    [InlineData(86401, 0, "free")]
    [InlineData(3600, 3, "Next free spin in: 23h 0m 0s")]
    public void TheFreeSpinComesBackStrictlyAfterADay(double ago, int adsUsed, string expected)
    {
        using var w = new WheelWorld(lastFreeSpin: ago, adsUsed: adsUsed);
        Assert.Equal(expected, w.State);
    }

    [Fact]
    public void AClockMovedBackCountsTheWaitFromNowAndNeverMoreThanADay()
    {
        using var w = new WheelWorld(lastFreeSpin: 3600, adsUsed: 3);
        Assert.Equal("Next free spin in: 23h 0m 0s", w.State);
        w.Clock.Set(T0.AddHours(-5));
        // The wheel needs a frame at 03:00 to notice that the recorded spin at 07:00 now lies
        // ahead. It then counts a full day from 03:00, so one second later 23h 59m 59s is left.
        w.World.Host.Step();
        w.Clock.AdvanceSeconds(1);
        w.World.Host.Step();
        Assert.Equal("Next free spin in: 23h 59m 59s", w.State);
        // Together with the second above, this makes 86401 seconds, just past the day.
        w.Clock.AdvanceSeconds(86400);
        w.World.Host.Step();
        Assert.Equal("free", w.State);
    }

    /// <summary>
    /// Slots are 45 degrees apart, so slot 5 rests at 225 and slot 3 at 135. Going forward from 225
    /// to 135 takes 270 degrees, and five full turns add 1800, which makes 2070.
    /// </summary>
    [Fact]
    public void SlotThreeAfterSlotFiveTurns2070DegreesAndAnOvershootingCurveStopsAtTheSlot()
    {
        using var w = new WheelWorld();
        w.ShowWheelPage();
        w.Rig(5);
        w.Wheel.Spin();
        w.StepUntilRest();
        Assert.Equal(225, w.Wheel.WheelAngle % 360, 3);

        // A curve that runs 30 % past its end half way through.
        w.Wheel.wheelRotationCurve = new AnimationCurve(new Keyframe(0, 0, 0, 4), new Keyframe(0.5f, 1.3f, 0, 0), new Keyframe(1, 1, 0, 0));
        w.Rig(3);
        double start = w.Wheel.WheelAngle;
        int ticksBefore = w.Arrow.Ticks;
        w.Wheel.Spin();
        double most = start;
        Assert.True(w.World.Host.StepUntil(() =>
        {
            // The highest angle is tracked on each step, because the end position alone would not
            // show an overshoot. Unclamped, the curve's peak of 1.3 would reach 2691 degrees.
            most = Math.Max(most, w.Wheel.WheelAngle);
            return !w.Wheel.isSpinning;
        }, 600));
        Assert.Equal(2070, w.Wheel.WheelAngle - start, 3);
        Assert.Equal(2070, most - start, 3);
        Assert.Equal(135, w.Wheel.WheelAngle % 360, 3);
        // 2070° passes 46 slot borders, each a tick.
        Assert.Equal(46, w.Arrow.Ticks - ticksBefore);
    }

    /// <summary>
    /// The slot is found by prize type and amount, so the order of slots on the wheel can change
    /// without breaking this. NONE stands for gold here: the three power-up counts must then stay
    /// 0, and for a power-up prize the gold must.
    /// </summary>
    [Theory]
    [InlineData(SpinPrizes.MAGNET_PUP, 2, PowerUpType.MAGNET)]
    [InlineData(SpinPrizes.DOUBLE_BALLS_PUP, 1, PowerUpType.DUPLICATE_BALLS)]
    [InlineData(SpinPrizes.FIREBALL_PUP, 1, PowerUpType.FIREBALL)]
    [InlineData(SpinPrizes.GOLD, 150, PowerUpType.NONE)]
    public void EachPrizeGoesToItsOwnStock(SpinPrizes type, int amount, PowerUpType stock)
    {
        using var w = new WheelWorld();
        int slot = Array.FindIndex(w.Wheel.SpinItemsAndProbabilities, p => p.SpinItem.Type == type && p.SpinItem.Amount == amount);
        Assert.True(slot >= 0, "the authored wheel has that prize");
        w.Rig(slot);
        w.Wheel.Spin();
        w.StepUntilRest();
        var data = w.World.Data;
        foreach (var t in new[] { PowerUpType.FIREBALL, PowerUpType.DUPLICATE_BALLS, PowerUpType.MAGNET })
            Assert.Equal(t == stock ? amount : 0, data.GetPowerupCount(t));
        Assert.Equal(stock == PowerUpType.NONE ? amount : 0, data.GetCurrentGold());
    }

    /// <summary>
    /// The refused request must leave no trace: gold equals one prize and the count of used video
    /// spins stays 0. The extra five seconds give a request that was merely delayed time to show
    /// itself.
    /// </summary>
    [Fact]
    public void ASpinRequestedWhileTurningDoesNothing()
    {
        using var w = new WheelWorld();
        w.Rig(0);
        w.Wheel.Spin();
        w.World.Host.StepSeconds(1f);
        w.Wheel.DoSpinForAd();
        w.StepUntilRest();
        w.World.Host.StepSeconds(5f);
        Assert.Equal(w.Wheel.SpinItemsAndProbabilities[0].SpinItem.Amount, w.World.Data.GetCurrentGold());
        Assert.Equal(0, KeyValueStore.Current.GetInt(SpinWheelController.KeyCurrentAdsPerFreeSpin));
    }

    [Fact]
    public void AGameClosedMidSpinGivesThePrizeOnTheNextStartOnce()
    {
        using var dir = new TempDataDir();
        var path = dir.PathOf("save.db");
        int amount;
        // The two using statements dispose the world before the store, so the scene closes while
        // its save is still open. The game ends here one second into the spin, with nothing paid
        // yet.
        using (var store = new SqliteKeyValueStore(path))
        using (var w = new WheelWorld(store: store))
        {
            w.Rig(4);
            amount = w.Wheel.SpinItemsAndProbabilities[4].SpinItem.Amount;
            w.Wheel.Spin();
            w.World.Host.StepSeconds(1f);
            Assert.True(w.Wheel.isSpinning);
            Assert.Equal(0, w.World.Data.GetCurrentGold());
        }
        // The first start pays the interrupted prize and the second adds nothing. Three video
        // spins are offered both times, since the interrupted spin already used up the free one.
        for (int run = 0; run < 2; run++)
        {
            using var store = new SqliteKeyValueStore(path);
            using var w = new WheelWorld(store: store, now: T0.AddMinutes(1));
            Assert.Equal(amount, w.World.Data.GetCurrentGold());
            Assert.Equal("ad: x Spin (3 left)", w.State);
        }
    }

    /// <summary>
    /// Recover compares the current gold with the amount noted before the grant. At 100 they match,
    /// so 500 is added; at 600 they differ, so the gold is left alone. Both cases return true and
    /// remove the note, which is why a second call returns false.
    /// </summary>
    [Theory]
    [InlineData(100, 600)]
    [InlineData(600, 600)]
    public void AGrantNoteLeftBehindIsFinishedOnce(int goldAtStart, int expected)
    {
        using var w = new WheelWorld();
        w.World.Data.SetCurrentGold(goldAtStart);
        // Written with gold 100 before adding 500: at 100 the gold was never added, at 600 it was.
        KeyValueStore.Current.SetString(SpinWheelController.KeyPrizeGrant, "spin|NONE|500|100");
        Assert.True(OneTimeGrant.Recover(SpinWheelController.KeyPrizeGrant));
        Assert.False(OneTimeGrant.Recover(SpinWheelController.KeyPrizeGrant));
        Assert.Equal(expected, w.World.Data.GetCurrentGold());
    }

    [Fact]
    public void AWheelWithoutEightPrizesWarnsAndStaysStill()
    {
        using var kit = new UIKit();
        var log = new Pebblix.Engine.Logging.MemoryLogSink();
        Pebblix.Engine.Logging.Log.AddSink(log);
        try
        {
            var o = new SceneObject("Wheel");
            // The object stays inactive while its buttons and prizes are filled in, so the
            // controller does not start before they are set.
            o.SetActive(false);
            var wheel = o.AddComponent<SpinWheelController>();
            wheel.spinButton = UIKit.Rect("Spin", o.Transform, Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Button>();
            wheel.adSpinButton = UIKit.Rect("AdSpin", o.Transform, Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Button>();
            // Seven prizes are one short of the eight the wheel requires. It then logs a warning,
            // builds no weighted list and ignores both kinds of spin.
            wheel.SpinItemsAndProbabilities = Enumerable.Range(0, 7)
                .Select(i => new SpinItemProbability { SpinItem = new SpinItemInfo("ui/coin", 10, SpinPrizes.GOLD), Probability = 1 }).ToArray();
            o.SetActive(true);
            kit.Host.Step(2);
            Assert.True(log.Contains(SpinWheelController.NotEightPrizesWarning));
            wheel.Spin();
            wheel.DoSpinForAd();
            kit.Host.Step(10);
            Assert.False(wheel.isSpinning);
            Assert.Null(wheel.WeightedRandomList);
        }
        finally { Pebblix.Engine.Logging.Log.RemoveSink(log); }
    }
}
