/*
 * Copies one offer's picture, texts, price and amount into the popup's widgets and keeps the offer
 * readable through info. ShopPageController calls Configure before it activates the popup and
 * handles the continue click itself, so no gold or power-up count changes here.
 */
using System.Globalization;
using Pebblix.Engine.Content;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Game.UI;

namespace Pebblix.Game.Economy;

/// <summary>The shop's confirmation for a power-up offer. A tap beside it closes it without buying.</summary>
public class ShopItemPopup : DecisionPanel
{
    [NonSerialized] public ShopPowerupItemInfo _info;
    public ShopPowerupItemInfo info => _info;
    [Required] public Image image;
    [Required] public Text descr, title, price, amount;

    public void Configure(ShopPowerupItemInfo info)
    {
        _info = info;
        image.Sprite = info.Sprite;
        descr.Value = info.Descr;
        title.Value = info.Title;
        price.Value = info.Price.ToString(CultureInfo.InvariantCulture);
        amount.Value = "x" + info.Amount.ToString(CultureInfo.InvariantCulture);
    }

    public override void BlackBackgroundClicked() => HidePanel();
}
