/*
 * Tests punches, rotations, paths and value tweens by stepping a HeadlessHost, whose fixed frame
 * time makes progress exact: five steps of 0.1 are half of a one-second tween. Tweens are created
 * while the host exists and advance only when it is stepped. Most use a linear ease so that the
 * expected value can be worked out by hand.
 */
using System.Numerics;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;

namespace Pebblix.Engine.Tests.Tweens;

using Tweens = Pebblix.Engine.Tweens.Tweens;

/// <summary>
/// The alias above is needed because, inside this namespace, plain Tweens would otherwise mean the
/// namespace and not the class.
/// </summary>
public class PunchAndTransformTests
{
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(6, 1f)]
    [InlineData(10, 0.5f)]
    [InlineData(4, 0f)]
    public void PunchSwingsVibratoTimesAndComesBackToRest(int vibrato, float elasticity)
    {
        var samples = Enumerable.Range(0, 2001).Select(i => PunchTween.Offset(i / 2000f, vibrato, elasticity)).ToArray();
        Assert.Equal(0f, samples[0]);
        Assert.Equal(0f, samples[^1]);
        Assert.Equal(1f, samples.Max(), 3);
        // The first swing reaches 1 and each later one is smaller by 1 / vibrato, with backward
        // swings also scaled by elasticity. The lowest point is therefore the second swing: for
        // vibrato 6 and elasticity 1 it is -5/6, for 10 and 0.5 it is -0.45.
        if (elasticity == 0f) Assert.True(samples.Min() >= -1e-6f);
        else Assert.Equal(-elasticity * (vibrato - 1f) / vibrato, samples.Min(), 3);

        // Count the swings: turning points away from rest.
        int peaks = 0;
        for (int i = 1; i < samples.Length - 1; i++)
        {
            // Strict on one side and not on the other, so two equal samples at a peak count once.
            // The 1e-4 threshold ignores rounding noise around rest.
            bool top = samples[i] > samples[i - 1] && samples[i] >= samples[i + 1] && samples[i] > 1e-4f;
            bool bottom = samples[i] < samples[i - 1] && samples[i] <= samples[i + 1] && samples[i] < -1e-4f;
            if (top || bottom) peaks++;
        }
        // Without elasticity only the forward swings remain, every other one: vibrato 4 gives 2
        // peaks.
        int expected = elasticity == 0f ? (vibrato + 1) / 2 : vibrato;
        Assert.Equal(expected, peaks);
    }

    [Fact]
    public void PunchScaleEndsExactlyWhereItBegan()
    {
        using var host = new HeadlessHost(1f / 60f);
        var t = new SceneObject("star").Transform;
        t.LocalScale = new Vector3(1.3f, 0.7f, 1f);
        var start = t.LocalScale;
        var punch = t.PunchScale(new Vector3(-0.05f), 0.3f, 6, 1f);
        bool moved = false;
        // The punch lasts 18 frames at 60 per second; the limit of 30 keeps a punch that never
        // ends from looping forever.
        for (int i = 0; i < 30 && punch.IsActive; i++)
        {
            host.Step();
            moved |= t.LocalScale != start;
        }
        Assert.True(moved);
        Assert.False(punch.IsActive);
        // Exact equality, since even a tiny remainder would add up over repeated punches.
        Assert.Equal(start, t.LocalScale);
    }

    [Fact]
    public void PunchPositionAndRotationReturnAndCanBeCutShort()
    {
        using var host = new HeadlessHost(0.1f);
        var t = new SceneObject("icon").Transform;
        t.LocalPosition = new Vector3(3f, 4f, 0f);
        t.LocalRotation = Mathf.Euler(0f, 0f, 30f);
        var startRot = t.LocalRotation;
        t.PunchPosition(new Vector3(0f, -25f, 0f), 1f, 6, 1f);
        t.PunchRotation(new Vector3(0f, 0f, 2f), 1f, 4, 1f);
        host.Step(2);
        Assert.NotEqual(4f, t.LocalPosition.Y);
        host.Step(8);
        Assert.Equal(new Vector3(3f, 4f, 0f), t.LocalPosition);
        Assert.Equal(startRot, t.LocalRotation);

        // A new punch after killing the old one starts from wherever the old one left the value.
        t.PunchPosition(new Vector3(0f, 10f, 0f), 1f, 1, 1f);
        host.Step(3);
        // Kill leaves the position where it is and does not restore it. With vibrato 1 the only
        // swing goes upward, so y is still above 4.
        Tweens.Kill(t);
        float y = t.LocalPosition.Y;
        Assert.True(y > 4f);
        var second = t.PunchPosition(new Vector3(0f, 10f, 0f), 1f, 1, 1f);
        host.Step(10);
        // The second punch comes back to y, the height it started from, and not to the 4 of before
        // the first punch.
        Assert.Equal(y, t.LocalPosition.Y, 4);
        Assert.False(second.IsActive);
    }

    [Fact]
    public void RotationsTakeTheShortWayUnlessToldOtherwise()
    {
        using var host = new HeadlessHost(0.1f);
        var a = new SceneObject("a").Transform;
        a.LocalRotation = Mathf.Euler(0f, 0f, 350f);
        a.TweenLocalRotation(new Vector3(0f, 0f, 10f), 1f).SetEase(Ease.Linear);
        host.Step(5);
        // From 350 to 10 degrees the short way is 20 degrees, so halfway is 0, which may be
        // reported as just under 360. The long way would be at 180.
        Assert.True(Mathf.ToEuler(a.LocalRotation).Z is < 0.01f or > 359.99f, $"z = {Mathf.ToEuler(a.LocalRotation).Z}");

        var spin = new SceneObject("spin").Transform;
        spin.LocalRotation = Mathf.Euler(0f, 0f, 45f);
        // LocalAxisAdd treats the angle as an amount to turn, so -360 is a full turn and not a
        // return to the same rotation. After 0.5 of 2 seconds it has turned -90: 45 - 90 = -45, or
        // 315.
        var s = spin.TweenLocalRotation(new Vector3(0f, 0f, -360f), 2f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear).SetLoops(-1);
        host.Step(5);
        Assert.Equal(315f, Mathf.ToEuler(spin.LocalRotation).Z, 2); // a quarter turn clockwise
        host.Step(15);
        Assert.Equal(45f, Mathf.ToEuler(spin.LocalRotation).Z, 2);
        // A loop count of -1 repeats without end, so the tween is still active after a full cycle.
        Assert.True(s.IsActive);

        var far = new SceneObject("far").Transform;
        far.TweenRotation(new Vector3(0f, 0f, 720f), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        host.Step(3);
        // 720 * 0.3 = 216. Taking the short way, 720 degrees would be no turn at all.
        Assert.Equal(216f, Mathf.ToEuler(far.Rotation).Z, 2);
    }

    [Fact]
    public void PathTweensFollowThePathFromTheCurrentPosition()
    {
        using var host = new HeadlessHost(0.1f);
        var ball = new SceneObject("fireball").Transform;
        ball.Position = new Vector3(1f, 1f, 0f);
        var waypoints = new[] { new Vector3(11f, 1f, 0f), new Vector3(1f, 13f, 6f), new Vector3(11f, 4f, -4f) };
        // The chained SetEase result is cast back to PathTween to reach its Path, which is read
        // after the first step.
        var tween = (PathTween)ball.TweenPath(waypoints, 1f, PathType.CubicBezier, 30).SetEase(Ease.Linear);
        host.Step();
        var path = tween.Path;
        Assert.Equal(new Vector3(1f, 1f, 0f), path.Start);
        host.Step(4);
        var at = path.Evaluate(0.5f);
        Assert.True(Vector3.Distance(at, ball.Position) < 1e-3f, $"{ball.Position} vs {at}");
        host.Step(5);
        Assert.Equal(new Vector3(11f, 1f, 0f), ball.Position);

        var rel = new SceneObject("rel").Transform;
        rel.LocalPosition = new Vector3(5f, 0f, 0f);
        rel.TweenLocalPath(new[] { new Vector3(0f, 2f, 0f), new Vector3(2f, 2f, 0f) }, 1f, PathType.Linear).SetRelative();
        host.Step(10);
        // SetRelative adds the starting position to the waypoints, so the last one, (2, 2, 0),
        // becomes (7, 2, 0).
        Assert.Equal(new Vector3(7f, 2f, 0f), rel.LocalPosition);
    }

    [Fact]
    public void VectorAndColourTweensAndAxisShortcuts()
    {
        using var host = new HeadlessHost(0.1f);
        var t = new SceneObject("t").Transform;
        t.LocalPosition = new Vector3(1f, 2f, 3f);
        t.TweenLocalPositionY(4f, 1f).SetEase(Ease.Linear);
        t.TweenScale(2f, 1f).SetEase(Ease.Linear);
        var colour = Color.Black;
        Tweens.To(() => colour, c => colour = c, Color.White.WithAlpha(0f), 1f).SetEase(Ease.Linear);
        var v2 = Vector2.Zero;
        Tweens.To(() => v2, v => v2 = v, new Vector2(2f, -2f), 1f).SetEase(Ease.Linear);
        host.Step(5);
        // Only Y moves, from 2 halfway to 4; X and Z keep their values.
        Assert.Equal(new Vector3(1f, 3f, 3f), t.LocalPosition);
        Assert.Equal(new Vector3(1.5f), t.LocalScale);
        Assert.Equal(0.5f, colour.R, 4);
        Assert.Equal(0.5f, colour.A, 4);
        Assert.Equal(new Vector2(1f, -1f), v2);
        // Kill(t) stops the position and scale tweens that belong to t. The colour and vector
        // tweens have no such target and stay active, which makes the remaining count 2.
        Assert.Equal(2, Tweens.Kill(t));
        Assert.Equal(2, Tweens.ActiveCount);
    }
}
