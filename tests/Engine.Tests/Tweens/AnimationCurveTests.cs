/*
 * Pins down how AnimationCurve evaluates, wraps, edits and serializes its keys. Expected values
 * come from the cubic Hermite formula worked by hand, or from straight lines that the formula must
 * reproduce. Times outside the keys give the end values unless a wrap mode is set.
 */
using System.Text.Json;
using Pebblix.Engine.Tweens;

namespace Pebblix.Engine.Tests.Tweens;

public class AnimationCurveTests
{
    [Fact]
    public void HermiteBetweenKeysUsesTheTangentsAndIsFlatBeyondTheEnds()
    {
        // Leaves 0 with slope 2, arrives flat at 1.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 0f, 0f));
        // At s = 0.5, h10 is 0.125 and h01 is 0.5, so 0.125 * 2 + 0.5 = 0.75.
        Assert.Equal(0.75f, curve.Evaluate(0.5f), 5);
        // h10 * m0 + h01 at s = 0.25: 0.140625 * 2 + 0.15625.
        Assert.Equal(0.4375f, curve.Evaluate(0.25f), 5);
        Assert.Equal(0f, curve.Evaluate(0f));
        Assert.Equal(1f, curve.Evaluate(1f));
        Assert.Equal(0f, curve.Evaluate(-3f));
        Assert.Equal(1f, curve.Evaluate(7f));
    }

    [Fact]
    public void TangentsScaleWithTheSpanBetweenKeysAndTheRightSegmentIsChosen()
    {
        // A straight line from (1, 10) to (3, 14) written as Hermite keys with slope 2 must stay straight.
        var curve = new AnimationCurve(
            new Keyframe(0f, 0f, 0f, 0f),
            new Keyframe(1f, 10f, 2f, 2f),
            new Keyframe(3f, 14f, 2f, 2f),
            new Keyframe(4f, 0f, 0f, 0f));
        // This segment is 2 long, so each tangent must be multiplied by 2. Unscaled tangents would
        // give 10.8125 here instead of 11, while the midpoint below would still give 12 because
        // equal tangents cancel there.
        Assert.Equal(11f, curve.Evaluate(1.5f), 4);
        Assert.Equal(12f, curve.Evaluate(2f), 4);
        Assert.Equal(13.5f, curve.Evaluate(2.75f), 4);
        // First segment: flat start, slope 2 at the second key.
        Assert.Equal(4.75f, curve.Evaluate(0.5f), 4);
    }

    [Fact]
    public void FactoriesAndSteps()
    {
        var line = AnimationCurve.Linear(0f, 2f, 2f, 6f);
        Assert.Equal(3f, line.Evaluate(0.5f), 5);
        Assert.Equal(5.5f, line.Evaluate(1.75f), 5);

        var s = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, s.Evaluate(0.5f), 5);
        // Both tangents are flat, leaving only h01: 3 * 0.0625 - 2 * 0.015625 = 0.15625.
        Assert.Equal(0.15625f, s.Evaluate(0.25f), 5);

        // An infinite tangent makes the segment a step: it holds 1 right up to the next key's time
        // and then jumps to 5.
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));

        // No keys evaluate to 0, and a single key gives its value at a time other than its own.
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        Assert.Equal(4f, new AnimationCurve(new Keyframe(0.3f, 4f)).Evaluate(0.9f));
    }

    [Fact]
    public void WrapModesRepeatTheCurve()
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        curve.PostWrapMode = CurveWrapMode.Loop;
        Assert.Equal(0.25f, curve.Evaluate(2.25f), 4);
        curve.PostWrapMode = CurveWrapMode.PingPong;
        // 1.25 is a quarter into the return leg, so it reads the curve at 0.75.
        Assert.Equal(0.75f, curve.Evaluate(1.25f), 4);
        curve.PreWrapMode = CurveWrapMode.Loop;
        // -0.25 lies before the first key, so only PreWrapMode applies; looping reads 0.75, where
        // ping-pong would read 0.25.
        Assert.Equal(0.75f, curve.Evaluate(-0.25f), 4);
    }

    [Fact]
    public void EditingKeepsKeysSortedAndAddKeyKeepsTheShapeSmooth()
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        int index = curve.AddKey(0.5f, 0.5f);
        Assert.Equal(1, index);
        // The new key takes the slope of the line it lies on, so the curve stays straight.
        Assert.Equal(1f, curve[1].InTangent, 5);
        Assert.Equal(0.25f, curve.Evaluate(0.25f), 4);
        // A time that already has a key is refused with -1, and the existing key stays.
        Assert.Equal(-1, curve.AddKey(new Keyframe(0.5f, 9f)));

        // Moving the key to time 2 puts it last, so the returned index differs from the one passed
        // in.
        int moved = curve.MoveKey(1, new Keyframe(2f, 3f));
        Assert.Equal(2, moved);
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.Keys.Select(k => k.Time));
        curve.RemoveKey(0);
        Assert.Equal(1f, curve.Evaluate(-1f));
    }

    [Fact]
    public void ReadsFromJsonThroughAReflectionSerializerSortingTheKeys()
    {
        // Keys come out of order with a null among them; the null must be dropped and omitted
        // fields count as 0. Once sorted, this is the curve of the first test, hence 0.75 at the
        // middle.
        const string json = """{ "Keys": [ { "Time": 1, "Value": 1 }, { "Time": 0, "Value": 0, "OutTangent": 2 }, null ] }""";
        var curve = JsonSerializer.Deserialize<AnimationCurve>(json);
        Assert.Equal(2, curve.Length);
        Assert.Equal(0f, curve.Keys[0].Time);
        Assert.Equal(0.75f, curve.Evaluate(0.5f), 5);

        var back = JsonSerializer.Deserialize<AnimationCurve>(JsonSerializer.Serialize(curve));
        Assert.Equal(curve.Evaluate(0.3f), back.Evaluate(0.3f));
    }
}
