/*
 * Plays the shop through ShopWorld: power-ups bought with gold, gold packs bought through the
 * local store's purchase sheet, and purchases cut short by closing the game. Tests tap real
 * buttons, step frames and then compare gold, power-up counts and the store's list of pending
 * purchases. A purchase stays pending until the game has granted and confirmed it, and transaction
 * ids keep one purchase from paying twice. The last test writes a half-finished purchase into a
 * save and starts the game on it twice.
 */
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Storage;
using Pebblix.Game.Economy;
using Pebblix.Game.PowerUps;
using Pebblix.Game.Services;
using Pebblix.Game.Services.Store;
using Pebblix.Game.Tests.Core;
using Pebblix.Game.UI;

namespace Pebblix.Game.Tests.Economy;

public class ShopTests
{
    /// <summary>
    /// The price check accepts equality: 200 gold pays a price of 200 and leaves 0. The fireball
    /// count is read too, to show that the purchase touched just its own stock.
    /// </summary>
    [Fact]
    public void GoldEqualToThePriceBuysAndLeavesNothing()
    {
        using var w = new ShopWorld(gold: 200);
        w.GoToPage(0);
        var magnet = w.Offer(PowerUpType.MAGNET).info;
        Assert.Equal(200, magnet.Price);
        w.TapOffer(PowerUpType.MAGNET);
        Assert.True(w.Popup.IsShown);
        Assert.Equal(magnet.Title, w.Popup.title.Value);
        Assert.Equal("x" + magnet.Amount, w.Popup.amount.Value);

        w.World.Tap(w.Popup.continueButton);
        w.World.Host.StepSeconds(1f);
        Assert.Equal(0, w.World.Data.GetCurrentGold());
        Assert.Equal(magnet.Amount, w.World.Data.GetPowerupCount(PowerUpType.MAGNET));
        Assert.Equal(0, w.World.Data.GetPowerupCount(PowerUpType.FIREBALL));
        Assert.False(w.Popup.SceneObject.ActiveSelf, "the popup closes on buying");
        Assert.Equal("0", w.Shop.goldText.Value);
    }

    [Fact]
    public void ATapBesideThePopupClosesItWithoutBuying()
    {
        using var w = new ShopWorld(gold: 1000);
        w.GoToPage(0);
        w.TapOffer(PowerUpType.FIREBALL);
        // The point is picked by a raycast, so the tap lands on the dark background and not on the
        // popup's own controls.
        w.World.Host.Tap(w.PopupBackgroundPoint());
        w.World.Host.StepSeconds(1f);
        Assert.False(w.Popup.SceneObject.ActiveSelf);
        Assert.Equal(1000, w.World.Data.GetCurrentGold());
        Assert.Equal(0, w.World.Data.GetPowerupCount(PowerUpType.FIREBALL));
    }

    /// <summary>
    /// The fireball costs 300. With 299 gold the tap shows the message and no popup; with 300 the
    /// popup opens. Gold then drops to 100, and confirming must leave both gold and stock as they
    /// are.
    /// </summary>
    [Fact]
    public void TooLittleGoldSaysSoBeforeAndAfterThePopup()
    {
        using var w = new ShopWorld(gold: 299);
        w.GoToPage(0);
        w.TapOffer(PowerUpType.FIREBALL);
        Assert.False(w.Popup.SceneObject.ActiveSelf);
        Assert.Contains(PopupTextController.Instance.Showing, p => p.Text == ShopPageController.NotEnoughGoldMessage);

        // Gold spent elsewhere while the popup is open: confirming checks again.
        w.World.Data.SetCurrentGold(300);
        w.TapOffer(PowerUpType.FIREBALL);
        Assert.True(w.Popup.IsShown);
        w.World.Data.SetCurrentGold(100);
        w.World.Tap(w.Popup.continueButton);
        Assert.Equal(100, w.World.Data.GetCurrentGold());
        Assert.Equal(0, w.World.Data.GetPowerupCount(PowerUpType.FIREBALL));
    }

    /// <summary>
    /// Product ids are matched with case, so COIN500 is as unknown as coin99 and adds nothing. Such
    /// a purchase still logs the general message but not the pack's own one. Starting from 7 gold
    /// shows that the pack is added to the balance: 7 + 500 = 507.
    /// </summary>
    [Theory]
    [InlineData("com.torvane.pebblix.coin500", 500)]
    [InlineData("com.torvane.pebblix.coin1000", 1000)]
    [InlineData("com.torvane.pebblix.coin5500", 5500)]
    [InlineData("com.torvane.pebblix.coin12000", 12000)]
    [InlineData("com.torvane.pebblix.coin25000", 25000)]
    [InlineData("com.torvane.pebblix.coin55000", 55000)]
    [InlineData("com.torvane.pebblix.COIN500", 0)]
    [InlineData("com.torvane.pebblix.coin99", 0)]
    public void ACompletedPurchaseAddsItsPacksGoldOnce(string productId, int gold)
    {
        using var w = new ShopWorld(gold: 7);
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var product = new StoreProduct(productId, "Pack", "$1", "tx-1");
            w.Iap.OnPurchaseComplete(product);
            Assert.Equal(7 + gold, w.World.Data.GetCurrentGold());
            Assert.True(log.Contains("Some product has been bought"));
            Assert.Equal(gold > 0, log.Contains("Pack has been bought!"));
            // The same transaction handed over again gives nothing more.
            w.Iap.OnPurchaseComplete(product);
            Assert.Equal(7 + gold, w.World.Data.GetCurrentGold());
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void AGoldPackBoughtThroughThePurchaseSheet()
    {
        using var w = new ShopWorld(gold: 10);
        w.GoToPage(0);
        w.World.Tap(w.Pack("com.torvane.pebblix.coin5500").button);
        Assert.NotNull(w.Sheet);
        Assert.Equal("5 500 Gold", w.Sheet.titleText.Value);
        // Opening the sheet grants nothing; the gold arrives after the buy button is tapped, as 10
        // + 5500 = 5510.
        Assert.Equal(10, w.World.Data.GetCurrentGold());
        w.World.Host.StepSeconds(0.5f);
        w.World.Tap(w.Sheet.buyButton);
        Assert.Null(w.Sheet);
        Assert.Equal(5510, w.World.Data.GetCurrentGold());
        // An empty pending list means the purchase was confirmed, so the next start has nothing to
        // grant again.
        Assert.Empty(LocalStore.PendingIn(KeyValueStore.Current));
    }

    /// <summary>
    /// Each answer stands for one button on the sheet, and the enum name of its reason ends the
    /// reported message. The recording service replaces the real one before the purchase begins, so
    /// it catches exactly one error.
    /// </summary>
    [Theory]
    [InlineData("cancel", PurchaseFailureReason.UserCancelled)]
    [InlineData("declined", PurchaseFailureReason.PaymentDeclined)]
    [InlineData("unavailable", PurchaseFailureReason.ProductUnavailable)]
    public void AFailedPurchaseIsAnAnalyticsErrorAndNoGold(string answer, PurchaseFailureReason reason)
    {
        using var w = new ShopWorld(gold: 10);
        var analytics = new RecordingAnalytics();
        AnalyticsManager.Service = analytics;
        w.GoToPage(0);
        w.World.Tap(w.Pack("com.torvane.pebblix.coin500").button);
        w.World.Host.StepSeconds(0.5f);
        var sheet = w.Sheet;
        w.World.Tap(answer switch { "cancel" => sheet.cancelButton, "declined" => sheet.declinedButton, _ => sheet.unavailableButton });
        Assert.Null(w.Sheet);
        Assert.Equal(10, w.World.Data.GetCurrentGold());
        var e = Assert.Single(analytics.Errors);
        Assert.Equal(ErrorSeverity.Error, e.Severity);
        Assert.Equal($"Custom IAP Error: Purchase failed because {reason}", e.Message);
        Assert.Empty(LocalStore.PendingIn(KeyValueStore.Current));
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, false)]
    [InlineData(RuntimePlatform.Android, false)]
    [InlineData(RuntimePlatform.IPhonePlayer, true)]
    public void TheRestoreButtonIsOnlyOnIPhone(RuntimePlatform platform, bool shown)
    {
        var before = App.Platform;
        // The platform is set before the world is built, because the button's visibility is
        // settled while the scene starts. The world is disposed at the end of the try block,
        // before the old platform is put back.
        App.Platform = platform;
        try
        {
            using var w = new ShopWorld();
            Assert.Equal(shown, w.Iap.restoreButton.ActiveSelf);
        }
        finally { App.Platform = before; }
    }

    /// <summary>What a game closed at different moments of a purchase of 1000 gold leaves in the save.</summary>
    public enum ClosedAt { AfterTheStoresAnswer, InTheMiddleOfTheGrant, AfterTheGrantBeforeConfirming }

    /// <summary>
    /// All three cases begin with 100 gold and one pack of 1000, so every one must end at 1100.
    /// What differs is how much of the grant had reached the save.
    /// </summary>
    [Theory]
    [InlineData(ClosedAt.AfterTheStoresAnswer, 1100)]
    [InlineData(ClosedAt.InTheMiddleOfTheGrant, 1100)]
    [InlineData(ClosedAt.AfterTheGrantBeforeConfirming, 1100)]
    public void APurchaseIsGivenOnceWhateverMomentTheGameClosed(ClosedAt moment, int expectedGold)
    {
        using var dir = new TempDataDir();
        var path = dir.PathOf("save.db");
        // The block closes the save before the game opens the same path below.
        using (var store = new SqliteKeyValueStore(path))
        {
            // The store recorded the purchase; the game's part is as far as it got.
            store.SetInt("FirstBoot", 1);
            store.SetInt("Gold", moment == ClosedAt.AfterTheStoresAnswer ? 100 : 1100);
            LocalStore.AddPendingTo(store, new StoreProduct("com.torvane.pebblix.coin1000", "", "", "t1"));
            // The note holds the transaction id, the power-up type, the amount and the gold before
            // the grant. Gold of 1100 differs from the noted 100, so the 1000 was already added
            // and must not be added again.
            if (moment == ClosedAt.InTheMiddleOfTheGrant) store.SetString(IAPManager.KeyPurchaseGrant, "t1|NONE|1000|100");
            // A transaction id listed as given is confirmed without another grant.
            if (moment == ClosedAt.AfterTheGrantBeforeConfirming) store.SetString(IAPManager.KeyGivenPurchases, "t1");
        }
        // The first run finishes what was left open; the second shows that nothing is paid again.
        for (int run = 0; run < 2; run++)
        {
            using var store = new SqliteKeyValueStore(path);
            using var w = new ShopWorld(store: store);
            Assert.Equal(expectedGold, w.World.Data.GetCurrentGold());
            Assert.Empty(LocalStore.PendingIn(store));
            Assert.False(store.HasKey(IAPManager.KeyPurchaseGrant));
        }
    }
}
