using Pebblix.Engine.Content;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Signals;
using Pebblix.Engine.UI;
using Pebblix.Game.Core;
using Pebblix.Game.Services;
using Pebblix.Game.UI;

namespace Pebblix.Game.Economy;

/// <summary>
/// The shop page: power-up offers for gold through a confirmation popup, gold packs through the store,
/// and the player's gold on show.
/// </summary>
public class ShopPageController : Component
{
    public const string NotEnoughGoldMessage = "You don't have enough Gold to buy this Power Up";

    [Required] public ShopItemPopup shopItemPopup;
    [NonSerialized] public ShopPowerupItemInfo lastInfo;
    /// <summary>The gold readout of the page.</summary>
    [Required] public Text goldText;

    protected override void Awake()
    {
        shopItemPopup.OnContinueClicked.AddListener(ConfirmBuyPowerup);
        // Authored on the page, shown over the whole screen: above the bottom bar like the other panels.
        var ui = GameManager.Instance.uiManager;
        if (ui.IsAlive()) shopItemPopup.Transform.SetParent(ui.Transform, false);
        Signals.Get<GoldAmountChanged>().AddListener(UpdateGold);
    }

    protected override void Start() => UpdateGold(GameManager.Instance.Data.GetCurrentGold());

    protected override void OnDestroy()
    {
        shopItemPopup.OnContinueClicked.RemoveListener(ConfirmBuyPowerup);
        Signals.Get<GoldAmountChanged>().RemoveListener(UpdateGold);
    }

    void UpdateGold(int gold)
    {
        goldText.Value = GeneralUtils.FormatGold(gold);
    }

    public void BuyPowerupClick(ShopPowerupItemInfo info)
    {
        if (GameManager.Instance.Data.GetCurrentGold() >= info.Price)
        {
            lastInfo = info;
            shopItemPopup.Configure(info);
            shopItemPopup.SceneObject.SetActive(true);
        }
        else PopupTextController.Instance.CreatePopupText(NotEnoughGoldMessage, 1f, GeneralUtils.BtnPosToFloat(0.1f));
    }

    public void ConfirmBuyPowerup()
    {
        var data = GameManager.Instance.Data;
        if (lastInfo != null && data.GetCurrentGold() >= lastInfo.Price)
        {
            data.IncreasePowerupCount(lastInfo.Type, lastInfo.Amount);
            data.IncreaseGold(-lastInfo.Price);
            SoundManager.Instance.PlayPowerupBuySound();
        }
        else PopupTextController.Instance.CreatePopupText(NotEnoughGoldMessage, 1f, GeneralUtils.BtnPosToFloat(0.1f));
    }
}
