using System.Numerics;

namespace Pebblix.Engine.Tweens;

/// <summary>Rotations interpolate along the shortest arc; "adding" composes (a then b).</summary>
internal sealed class QuaternionMath : TweenMath<Quaternion>
{
    public static readonly QuaternionMath Instance = new();
    public override Quaternion Lerp(Quaternion a, Quaternion b, float t) => t == 0f ? a : t == 1f ? b : Quaternion.Slerp(a, b, t);
    public override Quaternion Add(Quaternion a, Quaternion b) => a * b;
    public override Quaternion Subtract(Quaternion a, Quaternion b) => Quaternion.Inverse(b) * a;
    // Repeating a rotation k times is not needed by any loop type on quaternions; Incremental acts as Restart.
    public override Quaternion Scale(Quaternion a, float k) => Quaternion.Identity;
}
