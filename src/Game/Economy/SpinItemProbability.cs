namespace Pebblix.Game.Economy;

/// <summary>A wheel prize with its relative weight in the draw.</summary>
public class SpinItemProbability
{
    public SpinItemInfo SpinItem { get; set; }
    public float Probability { get; set; }
}
