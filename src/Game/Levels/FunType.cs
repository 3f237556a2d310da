namespace Pebblix.Game.Levels;

/// <summary>Designer rating: How much fun a chunk is.</summary>
public enum FunType
{
    _0Usual = 0,
    _1Interesting = 1,
    _2Wow = 2,
}
