namespace Pebblix.Engine.Tweens;

/// <summary>How a rotation tween reads its euler end value.</summary>
public enum RotateMode
{
    /// <summary>Shortest way to the end orientation (never more than 180 degrees per axis).</summary>
    Fast,
    /// <summary>Interpolates the euler angles themselves, so 720 means two full turns.</summary>
    FastBeyond360,
    /// <summary>Adds the euler value to the start rotation about the parent's (world) axes; always relative.</summary>
    WorldAxisAdd,
    /// <summary>Adds the euler value to the start rotation about the object's own axes; always relative.</summary>
    LocalAxisAdd,
}
