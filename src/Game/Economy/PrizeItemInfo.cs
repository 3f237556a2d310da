using Pebblix.Engine.Content;

namespace Pebblix.Game.Economy;

/// <summary>One kind of chest prize, authored in the prize table: its picture, name and gold range.</summary>
public class PrizeItemInfo
{
    /// <summary>Sprite name of the prize's picture.</summary>
    public string Sprite;
    public string Name;
    [NonNegative] public int RangeMin;
    /// <summary>Bound of the amount, excluded.</summary>
    [NonNegative] public int RangeMax;
    public PrizeTypes Type;

    public PrizeItemInfo() { }

    public PrizeItemInfo(string sprite, string name, int rangeMin, int rangeMax, PrizeTypes type)
    {
        Sprite = sprite;
        Name = name;
        RangeMin = rangeMin;
        RangeMax = rangeMax;
        Type = type;
    }

    /// <summary>From <see cref="RangeMin"/> with length <see cref="RangeMax"/> − <see cref="RangeMin"/>.</summary>
    public IntRange AmountRange => new(RangeMin, RangeMax - RangeMin);

    public override string ToString() => $"{Name} ({RangeMin}..{RangeMax})";
}
