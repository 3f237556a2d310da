namespace Pebblix.Engine.Tweens;

/// <summary>What an <see cref="AnimationCurve"/> returns outside its first and last key.</summary>
public enum CurveWrapMode
{
    /// <summary>Hold the value of the nearest end key (flat).</summary>
    Clamp,
    /// <summary>Repeat the curve.</summary>
    Loop,
    /// <summary>Repeat the curve, every other time backwards.</summary>
    PingPong,
}
