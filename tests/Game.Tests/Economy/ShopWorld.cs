using System.Numerics;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Storage;
using Pebblix.Engine.UI;
using Pebblix.Game.Economy;
using Pebblix.Game.Services.Ads;
using Pebblix.Game.Services.Store;
using Pebblix.Game.Tests.UI;
using Pebblix.Game.UI;

namespace Pebblix.Game.Tests.Economy;

/// <summary>The main scene past its fade-in, with helpers to reach the shop and the wheel through the bottom bar.</summary>
internal sealed class ShopWorld : IDisposable
{
    public readonly ScreensWorld World;

    public ShopWorld(int gold = 0, int hearts = 5, IKeyValueStore store = null, Action seedMore = null)
    {
        World = new ScreensWorld(hearts: hearts, gold: gold, store: store, seedMore: seedMore);
        AdsSettings.Current.videoSeconds = 1f;
        World.Host.StepSeconds(1.2f);
    }

    public BottomUI Bar => World.UI.bottomUIRectTransform.GetComponent<BottomUI>();
    public ShopPageController Shop => World.UI.shopPageController;
    public ShopItemPopup Popup => Shop.shopItemPopup;
    public IAPManager Iap => Shop.GetComponent<IAPManager>();
    public PurchaseDialog Sheet => LocalStore.Instance.Dialog;

    /// <summary>Taps the bottom bar's button of page <paramref name="page"/> (0 shop, 1 game, 2 wheel) and lets the pages settle.</summary>
    public void GoToPage(int page)
    {
        World.Host.Tap(ScreensWorld.ScreenCentre(Bar.buttonsTransforms[page]));
        World.Host.StepSeconds(1f);
    }

    public PowerUpShopButton Offer(Pebblix.Game.PowerUps.PowerUpType type)
        => Component.FindAllOfType<PowerUpShopButton>().Single(b => b.info.Type == type);

    public GoldPackButton Pack(string productId)
        => Component.FindAllOfType<GoldPackButton>().Single(b => b.productId == productId);

    /// <summary>Opens the popup of an offer by tapping its buy button and lets it finish popping in.</summary>
    public void TapOffer(Pebblix.Game.PowerUps.PowerUpType type)
    {
        World.Tap(Offer(type).button);
        World.Host.StepSeconds(0.6f);
    }

    /// <summary>A point on the popup's dark background that nothing else covers.</summary>
    public Vector2 PopupBackgroundPoint()
    {
        var black = Popup.blackBackgroundButton.GetComponent<UIRect>().GetScreenRect();
        for (float f = 0.05f; f < 1f; f += 0.05f)
        {
            var p = new Vector2(black.X + black.Width * 0.5f, black.Y + black.Height * f);
            var hits = EventSystem.RaycastAll(p);
            if (hits.Count > 0 && hits[0].SceneObject == Popup.blackBackgroundButton.SceneObject) return p;
        }
        throw new InvalidOperationException("no free point on the popup's background");
    }

    public void Dispose() => World.Dispose();
}
