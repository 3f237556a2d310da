namespace Pebblix.Game.Economy;

/// <summary>Kinds of chest prize; the chest grants gold whatever the kind.</summary>
public enum PrizeTypes
{
    GOLD_MIN = 0,
    GOLD_MAX = 1,
}
