namespace Pebblix.Game.Levels;

/// <summary>Designer rating: How memorable a chunk's layout is.</summary>
public enum PatternType
{
    _0NotMemorable = 0,
    _1Memorable = 1,
    _2Unforgettable = 2,
}
