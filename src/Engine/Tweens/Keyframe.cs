namespace Pebblix.Engine.Tweens;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes (value per time unit)
/// arriving at it and leaving it. An infinite tangent holds the previous value until the next key (a step).
/// </summary>
public sealed class Keyframe
{
    public float Time { get; set; }
    public float Value { get; set; }
    public float InTangent { get; set; }
    public float OutTangent { get; set; }

    public Keyframe() { }

    public Keyframe(float time, float value) { Time = time; Value = value; }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time; Value = value; InTangent = inTangent; OutTangent = outTangent;
    }

    public Keyframe Clone() => new(Time, Value, InTangent, OutTangent);

    public override string ToString() => $"Key({Time}, {Value}, in {InTangent}, out {OutTangent})";
}
