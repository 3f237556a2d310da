/*
 * Fills an offer's labels and picture from its info when the component starts, and hands that same
 * info to the shop page on a tap, leaving the sale to it.
 */
using System.Globalization;
using Pebblix.Engine.Content;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Game.Core;
using Pebblix.Game.Services;

namespace Pebblix.Game.Economy;

/// <summary>One power-up offer on the shop page: shows its price and amount; a tap asks the shop to sell it.</summary>
public class PowerUpShopButton : Component
{
    [Required] public ShopPowerupItemInfo info;
    [Required] public Text priceText;
    [Required] public Text countText;
    [Required] public Text titleText;
    [Required] public Image image;
    [Required] public Button button;
    [Required] public ShopPageController shopPageController;

    protected override void Awake()
    {
        button.OnClick.AddListener(BuyButtonClicked);
    }

    protected override void Start() => UpdateVisual();

    protected override void OnDestroy()
    {
        // Pairs with the listener added in Awake, so the button stops calling this component once
        // it is destroyed.
        button.OnClick.RemoveListener(BuyButtonClicked);
    }

    public void UpdateVisual()
    {
        // Without an offer the labels and picture keep what they already show.
        if (info == null) return;
        priceText.Value = info.Price.ToString(CultureInfo.InvariantCulture);
        countText.Value = "x" + info.Amount.ToString(CultureInfo.InvariantCulture);
        titleText.Value = info.Title;
        image.Sprite = info.Sprite;
    }

    public void BuyButtonClicked()
    {
        shopPageController.BuyPowerupClick(info);
        // No sale result is checked here, so the click does not signal a successful purchase.
        SoundManager.Instance.PlayButtonClickSound();
    }
}
