namespace Pebblix.Engine.Tweens;

/// <summary>How a looping tween starts its next cycle.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and play again.</summary>
    Restart,
    /// <summary>Play forward, then backward, then forward...</summary>
    Yoyo,
    /// <summary>Each cycle continues from where the previous one ended (adds the change again).
    /// Sequences treat it as Restart.</summary>
    Incremental,
}
