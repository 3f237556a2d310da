/*
 * Plays one session of the economy by tapping real buttons over a SQLite save: a wheel spin, a
 * gold pack, a magnet offer and a heart earned by a video. It then closes that world and its
 * store, opens a new pair on the same file and compares the balances, the consent answer and the
 * used free spin. The expected values travel between the two sessions in locals, so nothing but
 * the file links the two worlds.
 */
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Storage;
using Pebblix.Game.Economy;
using Pebblix.Game.PowerUps;
using Pebblix.Game.Services.Ads;
using Pebblix.Game.Services.Store;
using Pebblix.Game.Tests.Core;
using Pebblix.Game.Tests.Economy;

namespace Pebblix.Game.Tests.Flow;

/// <summary>The economy played through the real buttons, then the game started again on the same save.</summary>
public class EconomyRestartTests
{
    [Fact]
    public void SpinBuyAPackAndAMagnetWatchForAHeartThenRestart()
    {
        using var dir = new TempDataDir();
        var path = dir.PathOf("save.db");
        // Declared outside the using blocks because the second session compares against them.
        int gold, magnets, fireballs, duplicates;
        // Disposal runs in reverse order, the world before the store it uses, and both are gone
        // before the file is opened again.
        using (var store = new SqliteKeyValueStore(path))
        using (var w = new ShopWorld(gold: 100, hearts: 5, store: store))
        {
            var data = w.World.Data;

            // The wheel: a free spin, its prize given at rest.
            w.GoToPage(2);
            var wheel = Component.FindAnyOfType<SpinWheelController>();
            w.World.Tap(wheel.spinButton);
            // The start of the spin is awaited first; otherwise the next wait would succeed at
            // once on a wheel that has not begun to turn.
            Assert.True(w.World.Host.StepUntil(() => wheel.isSpinning, 10));
            Assert.True(w.World.Host.StepUntil(() => !wheel.isSpinning, 600));
            var prize = wheel.lastPrizeInfo;
            // Only a gold prize changes the expected balance: a prize of 50 gold gives 150, any
            // other kind leaves 100.
            int goldAfterSpin = 100 + (prize.Type == SpinPrizes.GOLD ? prize.Amount : 0);
            Assert.Equal(goldAfterSpin, data.GetCurrentGold());

            // A gold pack through the purchase sheet.
            w.GoToPage(0);
            w.World.Tap(w.Pack("com.torvane.pebblix.coin500").button);
            w.World.Host.StepSeconds(0.5f);
            w.World.Tap(w.Sheet.buyButton);
            Assert.Equal(goldAfterSpin + 500, data.GetCurrentGold());

            // A magnet offer for gold.
            int magnetsBefore = data.GetPowerupCount(PowerUpType.MAGNET);
            var offer = w.Offer(PowerUpType.MAGNET).info;
            w.TapOffer(PowerUpType.MAGNET);
            w.World.Tap(w.Popup.continueButton);
            // For example, a 50 gold prize and an offer priced 200 leave 100 + 50 + 500 - 200 =
            // 450.
            Assert.Equal(goldAfterSpin + 500 - offer.Price, data.GetCurrentGold());
            Assert.Equal(magnetsBefore + offer.Amount, data.GetPowerupCount(PowerUpType.MAGNET));

            // A heart for a video, past the maximum.
            w.GoToPage(1);
            var lives = Component.FindAnyOfType<LivesButton>();
            w.World.Tap(lives);
            w.World.Host.StepSeconds(0.6f);
            w.World.Tap(lives.extraLivesPanel.continueButton);
            Assert.True(w.World.Host.StepUntil(() => Component.FindAnyOfType<ConsentDialog>() != null, 30));
            w.World.Host.StepSeconds(0.3f);
            w.World.Tap(Component.FindAnyOfType<ConsentDialog>().personalisedButton);
            // The session started with 5 hearts, so 6 shows the reward is added even above the
            // maximum.
            Assert.True(w.World.Host.StepUntil(() => data.GetCurrentHearts() == 6, 600));
            w.World.Host.StepSeconds(1f);

            gold = data.GetCurrentGold();
            magnets = data.GetPowerupCount(PowerUpType.MAGNET);
            fireballs = data.GetPowerupCount(PowerUpType.FIREBALL);
            duplicates = data.GetPowerupCount(PowerUpType.DUPLICATE_BALLS);
            // The video paid in hearts only; gold is the same as after the magnet purchase.
            Assert.Equal(goldAfterSpin + 500 - offer.Price, gold);
        }

        using (var store = new SqliteKeyValueStore(path))
        using (var w = new ShopWorld(store: store))
        {
            var data = w.World.Data;
            w.World.Host.StepSeconds(1f);
            Assert.Equal(gold, data.GetCurrentGold());
            Assert.Equal(magnets, data.GetPowerupCount(PowerUpType.MAGNET));
            Assert.Equal(fireballs, data.GetPowerupCount(PowerUpType.FIREBALL));
            Assert.Equal(duplicates, data.GetPowerupCount(PowerUpType.DUPLICATE_BALLS));
            Assert.Equal(6, data.GetCurrentHearts());
            // The pack was fully delivered before the restart, so no purchase is left waiting to
            // be granted again.
            Assert.Empty(LocalStore.PendingIn(store));
            Assert.Equal(ConsentStatus.PERSONALIZED, LocalConsentManager.StoredStatus);
            var wheel = Component.FindAnyOfType<SpinWheelController>();
            Assert.False(wheel.spinButton.SceneObject.ActiveSelf, "the day's free spin stays used");
            Assert.True(wheel.adSpinButton.SceneObject.ActiveSelf);
        }
    }
}
