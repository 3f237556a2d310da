/*
 * Checks Easing.Evaluate for the members of Ease in three ways: against known values, at and
 * beyond the ends of the input range, and by the symmetry between related shapes. The last two
 * take their cases from the enum itself, so a newly added ease is covered without editing them.
 * The symmetry test relies on the names, which must keep their In, Out and InOut prefixes.
 */
using Pebblix.Engine.Tweens;

namespace Pebblix.Engine.Tests.Tweens;

public class EasingTests
{
    public static IEnumerable<object[]> AllEases() => Enum.GetValues<Ease>().Select(e => new object[] { e });

    /// <summary>
    /// Most InOut values at 0.25 are half the In value at 0.5, as InOutQuad shows: 0.25 / 2 =
    /// 0.125. Back and Elastic do not follow this, since their InOut forms use other constants, so
    /// their values cannot be derived by halving.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.0669873f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.25f, 0.0119696f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    public void KnownValues(Ease ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseRunsFromZeroToOneAndClampsItsInput(Ease ease)
    {
        // The ends are compared without tolerance, so a curve that only comes close to 0 or 1
        // fails. NaN must give 0 and not spread into the animated value.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -2f));
        Assert.Equal(1f, Easing.Evaluate(ease, 3f));
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
        // Only finiteness is required in between, because Back and Elastic rightly leave the range
        // from 0 to 1.
        for (int i = 1; i < 100; i++) Assert.True(float.IsFinite(Easing.Evaluate(ease, i / 100f)), $"{ease} at {i / 100f}");
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void InOutShapesArePointSymmetricAndOutMirrorsIn(Ease ease)
    {
        var name = ease.ToString();
        for (int i = 0; i <= 20; i++)
        {
            float t = i / 20f;
            // Point symmetry means f(t) + f(1 - t) = 1, which forces 0.5 at the middle. Linear and
            // the plain In shapes match neither branch; an In shape is checked through its Out
            // partner.
            if (name.StartsWith("InOut"))
                Assert.Equal(1f, Easing.Evaluate(ease, t) + Easing.Evaluate(ease, 1f - t), 4);
            else if (name.StartsWith("Out"))
            {
                // OutQuad becomes InQuad, for example. Parse throws if an Out ease has no In
                // partner, which fails the test.
                var inEase = Enum.Parse<Ease>("In" + name[3..]);
                Assert.Equal(1f - Easing.Evaluate(inEase, 1f - t), Easing.Evaluate(ease, t), 4);
            }
        }
    }
}
