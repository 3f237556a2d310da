using System.Globalization;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Game.Core;
using Pebblix.Game.Services;

namespace Pebblix.Game.Economy;

/// <summary>One power-up offer on the shop page: shows its price and amount; a tap asks the shop to sell it.</summary>
public class PowerUpShopButton : Component
{
    public ShopPowerupItemInfo info;
    public Text priceText;
    public Text countText;
    public Text titleText;
    public Image image;
    public Button button;
    public ShopPageController shopPageController;

    protected override void Awake()
    {
        var ui = GameManager.Instance.uiManager;
        if (!shopPageController.IsAlive() && ui.IsAlive()) shopPageController = ui.shopPageController;
        if (button.IsAlive()) button.OnClick.AddListener(BuyButtonClicked);
    }

    protected override void Start() => UpdateVisual();

    protected override void OnDestroy()
    {
        if (button.IsAlive()) button.OnClick.RemoveListener(BuyButtonClicked);
    }

    public void UpdateVisual()
    {
        if (info == null) return;
        if (priceText.IsAlive()) priceText.Value = info.Price.ToString(CultureInfo.InvariantCulture);
        if (countText.IsAlive()) countText.Value = "x" + info.Amount.ToString(CultureInfo.InvariantCulture);
        if (titleText.IsAlive()) titleText.Value = info.Title;
        if (image.IsAlive()) image.Sprite = info.Sprite;
    }

    public void BuyButtonClicked()
    {
        if (shopPageController.IsAlive() && info != null) shopPageController.BuyPowerupClick(info);
        SoundManager.Instance.PlayButtonClickSound();
    }
}
