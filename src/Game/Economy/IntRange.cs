namespace Pebblix.Game.Economy;

/// <summary>Whole numbers from <see cref="Start"/> (included) to <see cref="End"/> (excluded).</summary>
public readonly record struct IntRange(int Start, int Length)
{
    public int End => Start + Length;
}
