using System.Numerics;

namespace Pebblix.Engine.Input;

/// <summary>One finger on the screen in the current frame. Positions are pixels from the bottom left.</summary>
public readonly struct Touch
{
    public int FingerId { get; init; }
    public TouchPhase Phase { get; init; }
    public Vector2 Position { get; init; }
    /// <summary>Movement since the previous frame (zero on Began and Ended).</summary>
    public Vector2 DeltaPosition { get; init; }
    /// <summary>Seconds since the previous frame's sample of this touch (zero on Began).</summary>
    public float DeltaTime { get; init; }
    /// <summary>1 for a single tap, 2 for a quick second tap near the first, and so on.</summary>
    public int TapCount { get; init; }

    public override string ToString() => $"Touch({FingerId}, {Phase}, {Position})";
}
