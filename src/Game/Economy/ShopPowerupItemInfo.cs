using Pebblix.Game.PowerUps;

namespace Pebblix.Game.Economy;

/// <summary>One power-up offer of the shop, authored with its button: picture, texts, gold price, amount and power-up.</summary>
public class ShopPowerupItemInfo
{
    /// <summary>Sprite name of the power-up's picture.</summary>
    public string Sprite { get; set; }
    public string Title { get; set; }
    public string Descr { get; set; }
    public int Price { get; set; }
    public int Amount { get; set; }
    public PowerUpType Type { get; set; }

    public ShopPowerupItemInfo() { }

    public ShopPowerupItemInfo(string sprite, string title, string descr, int price, int amount, PowerUpType type)
    {
        Sprite = sprite;
        Title = title;
        Descr = descr;
        Price = price;
        Amount = amount;
        Type = type;
    }

    public override string ToString() => $"{Title} x{Amount} for {Price}";
}
