using System.Numerics;

namespace Pebblix.Game.Ground;

/// <summary>What the dig input needs of a touch.</summary>
public enum DigTouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct DigTouch(int FingerId, DigTouchPhase Phase, Vector2 Position);
