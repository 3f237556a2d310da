using System.Globalization;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Game.UI;

namespace Pebblix.Game.Economy;

/// <summary>The shop's confirmation for a power-up offer. A tap beside it closes it without buying.</summary>
public class ShopItemPopup : DecisionPanel
{
    [NonSerialized] public ShopPowerupItemInfo _info;
    public ShopPowerupItemInfo info => _info;
    public Image image;
    public Text descr, title, price, amount;

    public void Configure(ShopPowerupItemInfo info)
    {
        _info = info;
        if (image.IsAlive()) image.Sprite = info.Sprite;
        if (descr.IsAlive()) descr.Value = info.Descr;
        if (title.IsAlive()) title.Value = info.Title;
        if (price.IsAlive()) price.Value = info.Price.ToString(CultureInfo.InvariantCulture);
        if (amount.IsAlive()) amount.Value = "x" + info.Amount.ToString(CultureInfo.InvariantCulture);
    }

    public override void BlackBackgroundClicked() => HidePanel();
}
