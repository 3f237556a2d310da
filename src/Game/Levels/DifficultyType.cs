namespace Pebblix.Game.Levels;

/// <summary>Designer rating: How hard a chunk is.</summary>
public enum DifficultyType
{
    _0Easy = 0,
    _1Medium = 1,
    _2Hard = 2,
}
