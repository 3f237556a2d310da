namespace Pebblix.Game.Economy;

/// <summary>One prize of the spin wheel, authored with the wheel: its picture, amount and kind.</summary>
public class SpinItemInfo
{
    /// <summary>Sprite name of the picture shown in the prize's slot.</summary>
    public string Sprite { get; set; }
    public int Amount { get; set; }
    public SpinPrizes Type { get; set; }

    public SpinItemInfo() { }

    public SpinItemInfo(string sprite, int amount, SpinPrizes type)
    {
        Sprite = sprite;
        Amount = amount;
        Type = type;
    }

    public override string ToString() => $"{Type} x{Amount}";
}
