namespace Pebblix.Engine.Input;

/// <summary>Where a touch is in its life, as seen in the current frame.</summary>
public enum TouchPhase
{
    /// <summary>First frame the finger is down.</summary>
    Began,
    /// <summary>Down and moved since the previous frame.</summary>
    Moved,
    /// <summary>Down and still.</summary>
    Stationary,
    /// <summary>First frame after the finger was lifted (at its last position); the touch is gone next frame.</summary>
    Ended,
    /// <summary>The system took the touch away; gone next frame.</summary>
    Canceled,
}
