namespace Pebblix.Game.Levels;

/// <summary>Designer rating: How much the player steers the balls in a chunk.</summary>
public enum ControlType
{
    _0NoControl = 0,
    _1PartialControl = 1,
    _2FullControl = 2,
}
