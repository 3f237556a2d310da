using Pebblix.Engine.Content;

namespace Pebblix.Game.Economy;

/// <summary>A row of the chest's prize table: a prize and its relative weight.</summary>
public class PrizeAndProbability
{
    public PrizeItemInfo PrizeItem;
    [NonNegative] public float Probability = 1f;
}
