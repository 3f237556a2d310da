namespace Pebblix.Game.Misc;

/// <summary>The axis a squash and stretch lengthens.</summary>
public enum Axis
{
    X = 0,
    Y = 1,
}
