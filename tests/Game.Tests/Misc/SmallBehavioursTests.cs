/*
 * Tests small components one at a time on a bare UIKit canvas, plus two pure arithmetic helpers
 * that need no host. The usual pattern is to build an object, add the component, step the host so
 * that it runs, change one input such as the screen, a position or a body's velocity, step again
 * and read the result. Nothing is updated between steps, so an assertion placed before the next
 * Step would see the old state. Screen and Log are static and are set directly by the tests that
 * need them.
 */
using System.Numerics;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Game.Misc;
using Pebblix.Game.Tests.UI;

namespace Pebblix.Game.Tests.Misc;

/// <summary>Display fitting, the velocity effects, the correctors and the arithmetic helpers.</summary>
public class SmallBehavioursTests
{
    [Fact]
    public void SafeAreaIsFittedOnceAndAgainOnlyWhenItChanges()
    {
        using var kit = new UIKit();
        var panel = UIKit.Stretch("Panel", kit.Canvas.Transform);
        var fit = panel.AddComponent<CanvasSafeArea>();
        kit.Host.Step(3);
        // Three frames but a single fit: an unchanged safe area costs no further layout.
        Assert.Equal(1, fit.FitCount);
        Assert.Equal(Vector2.Zero, panel.AnchorMin);
        Assert.Equal(Vector2.One, panel.AnchorMax);

        // A notch at the top and a bar at the bottom: the panel fits within one frame.
        Screen.SafeArea = (0, 48, 540, 960 - 48 - 90);
        kit.Host.Step();
        Assert.Equal(2, fit.FitCount);
        // The safe area is x, y, width and height with y counted from the bottom. 48 units are
        // kept free below, giving 48 / 960 = 0.05, and 90 above, giving 870 / 960 = 0.90625.
        Assert.Equal(48f / 960f, panel.AnchorMin.Y, 5);
        Assert.Equal((960f - 90f) / 960f, panel.AnchorMax.Y, 5);
        kit.Host.Step(5);
        Assert.Equal(2, fit.FitCount);

        // Turned on its side: the screen and its safe area change together.
        Screen.Set(960, 540);
        Screen.SafeArea = (60, 0, 840, 540);
        kit.Host.Step();
        // Screen size and safe area were both changed before the step, and together they count as
        // one fit. The area starts at 60 and is 840 wide, so it ends at 900 of 960.
        Assert.Equal(3, fit.FitCount);
        Assert.Equal(new Vector2(60f / 960f, 0f), panel.AnchorMin);
        Assert.Equal(new Vector2(900f / 960f, 1f), panel.AnchorMax);
    }

    /// <summary>
    /// The width is capped at 540 and the height shrinks by the same factor: 1440 x 3200 becomes
    /// 540 x 1200, since 3200 * 540 / 1440 = 1200. A screen already 540 wide, or a changer that is
    /// not active, keeps its size.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, true, 540, 1170)]
    [InlineData(1440, 3200, true, 540, 1200)]
    [InlineData(540, 960, true, 540, 960)]
    [InlineData(1080, 2340, false, 1080, 2340)]
    public void WideScreensRenderAtTheCappedWidth(int width, int height, bool active, int expectedWidth, int expectedHeight)
    {
        using var kit = new UIKit();
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            Screen.Set(width, height);
            var changer = new SceneObject("Resolution").AddComponent<ResolutionChanger>();
            changer.active = active;
            kit.Host.Step();
            Assert.Equal((expectedWidth, expectedHeight), (Screen.Width, Screen.Height));
            // Whether a change is due follows from the expected width, and the cap and both log
            // lines must agree with it: present after a change, absent otherwise.
            bool changed = expectedWidth != width;
            Assert.Equal(changed ? 540 : 0, Screen.MaxRenderWidth);
            Assert.Equal(changed, log.Contains("Changing resolution"));
            Assert.Equal(changed, log.Contains($"Device width: {width} device height: {height}"));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void UIVelocityFallsToZeroAfterStoppingAndWaitsForTheNextMove()
    {
        using var kit = new UIKit();
        var rect = UIKit.Rect("Flyer", kit.Canvas.Transform, Vector2.Zero, new Vector2(50, 50));
        var calc = rect.AddComponent<SmoothVelocityCalc>();
        kit.Host.Step();
        for (int i = 0; i < 30; i++)
        {
            rect.AnchoredX += 20f; // 1200 units a second
            kit.Host.Step();
        }
        // 20 units a frame at 60 frames a second make 1200 units a second, which the component
        // reports as 1.2, a thousandth. The 30 moving frames give the smoothed value time to catch
        // up.
        Assert.Equal(1.2f, calc.GetVelocity().X, 1);
        // The comparison is exact, so a smoothed value that merely crept closer to zero would not
        // pass; it has to arrive there.
        Assert.True(kit.Host.StepUntil(() => calc.GetVelocity() == Vector3.Zero, 120), "the velocity reaches zero once still");
        var still = calc.lastFramePos;
        kit.Host.Step(10);
        Assert.Equal(Vector3.Zero, calc.GetVelocity());
        Assert.Equal(still, calc.lastFramePos);
        // A new move must wake the calculation again, and downward motion gives a negative Y.
        rect.AnchoredY -= 40f;
        kit.Host.Step();
        Assert.True(calc.GetVelocity().Y < 0f);
    }

    /// <summary>A weightless body with a child for its look, as the ball and the fireball are built.</summary>
    static (Rigidbody2D body, SceneObject look) BodyWithLook()
    {
        // The body sits on the parent and the look on a child, so scaling or turning the look
        // leaves the physics body untouched.
        var obj = new SceneObject("Flyer");
        var body = obj.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        var look = new SceneObject("Look");
        look.Transform.SetParent(obj.Transform, false);
        return (body, look);
    }

    /// <summary>
    /// Speed counts, not direction: (3, 4) has length 5 and gives the same result as (5, 0). At
    /// that speed the chosen axis doubles and the other halves, so width times height stays 1.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, Axis.Y, 0.5f, 2f)]
    [InlineData(0f, -5f, Axis.X, 2f, 0.5f)]
    [InlineData(3f, 4f, Axis.Y, 0.5f, 2f)]
    [InlineData(0f, 0f, Axis.Y, 0.7f, 0.9f)] // still: the scale is left as it was
    public void SquashAndStretchFollowTheSpeed(float vx, float vy, Axis axis, float expectedX, float expectedY)
    {
        using var kit = new UIKit();
        var (body, look) = BodyWithLook();
        // A starting scale unlike the moving rows' results, so those rows pass only if the
        // component really wrote the scale, and the still row only if it did not.
        look.Transform.LocalScale = new Vector3(0.7f, 0.9f, 1f);
        var squash = look.AddComponent<ScaleByVelocity>();
        squash.rigidbody = body;
        squash.axis = axis;
        kit.Host.Step();
        body.Velocity = new Vector2(vx, vy);
        kit.Host.Step();
        var s = look.Transform.LocalScale;
        Assert.Equal(expectedX, s.X, 3);
        Assert.Equal(expectedY, s.Y, 3);
        Assert.Equal(1f, s.Z);
    }

    /// <summary>
    /// Zero degrees points up and angles grow counterclockwise, so flying right is -90 and flying
    /// left is 90. (-2, 2) lies halfway between up and left, hence 45.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, -90f)]
    [InlineData(-1f, 0f, 90f)]
    [InlineData(-2f, 2f, 45f)]
    [InlineData(0f, -3f, 180f)]
    public void LooksAlongItsFlight(float vx, float vy, float degrees)
    {
        using var kit = new UIKit();
        var (body, look) = BodyWithLook();
        look.Transform.EulerAngles = new Vector3(0f, 0f, 33f);
        var turn = look.AddComponent<LookAlongVelocity>();
        turn.rigidbody = body;
        // Too slow: no turn.
        body.Velocity = new Vector2(vx, vy) * 0.001f;
        kit.Host.Step();
        Assert.Equal(33f, look.Transform.EulerAngles.Z, 2);
        body.Velocity = new Vector2(vx, vy);
        kit.Host.Step();
        // The look's own up direction is turned by its rotation and compared with the unit vector
        // of the velocity, which avoids the several ways of writing one angle.
        var up = Vector3.Transform(Vector3.UnitY, look.Transform.Rotation);
        var dir = Vector2.Normalize(new Vector2(vx, vy));
        Assert.Equal(dir.X, up.X, 3);
        Assert.Equal(dir.Y, up.Y, 3);
        float z = look.Transform.EulerAngles.Z;
        // Folds the difference into one turn around zero, so equal headings written differently
        // match: 270 against -90 gives 360, then 0, 540, 180 and finally 0. Adding 540 keeps the
        // value positive before the second remainder.
        float apart = ((z - degrees) % 360f + 540f) % 360f - 180f; // -180..180
        Assert.Equal(0f, apart, 1);
    }

    [Fact]
    public void LooksAlongThePathOfAnObjectMovedByCode()
    {
        using var kit = new UIKit();
        var flier = new SceneObject("Flier");
        var look = new SceneObject("Look");
        look.Transform.SetParent(flier.Transform, false);
        var turn = look.AddComponent<LookAlongVelocity>();
        // There is no rigid body here, so the heading has to come from the change in position
        // between frames.
        turn.follow = flier.Transform;
        kit.Host.Step();
        for (int i = 0; i < 5; i++)
        {
            // Down and to the right across the screen, and toward the ground (z) as a fireball flies.
            flier.Transform.Position += new Vector3(0.05f, -0.05f, 0.4f);
            kit.Host.Step();
        }
        var up = Vector3.Transform(Vector3.UnitY, look.Transform.Rotation);
        // The heading uses x and y alone: (0.05, -0.05) normalized is about (0.707, -0.707). If
        // the 0.4 of z were counted, up.X would be about 0.12.
        Assert.Equal(MathF.Sqrt(0.5f), up.X, 3);
        Assert.Equal(-MathF.Sqrt(0.5f), up.Y, 3);

        // Standing still keeps the last heading.
        kit.Host.Step(3);
        up = Vector3.Transform(Vector3.UnitY, look.Transform.Rotation);
        Assert.Equal(-MathF.Sqrt(0.5f), up.Y, 3);
    }

    [Fact]
    public void CorrectorsPinPlaceAndFacingAndTheSwitchOffRunsOnce()
    {
        using var kit = new UIKit();
        var parent = UIKit.Rect("Moving", kit.Canvas.Transform, new Vector2(120, -60), new Vector2(100, 100));
        var pinned = UIKit.Rect("Pinned", parent.Transform, Vector2.Zero, new Vector2(10, 10));
        pinned.AddComponent<ForcePositionIdentity>();
        var turned = new SceneObject("Turned");
        turned.Transform.SetParent(parent.Transform, false);
        // The parent is both moved and turned, so zero world position and zero world angle below
        // can't come from the children's local values alone.
        parent.Transform.EulerAngles = new Vector3(0f, 0f, 40f);
        turned.AddComponent<ForceRotationIdentity>();
        var off = new SceneObject("Helper");
        off.AddComponent<AutoOffComponent>();
        kit.Host.Step(2);
        var world = pinned.Transform.Position;
        Assert.Equal(0f, world.X, 2);
        Assert.Equal(0f, world.Y, 2);
        Assert.Equal(0f, turned.Transform.EulerAngles.Z, 2);
        Assert.False(off.ActiveSelf);
    }

    /// <summary>
    /// The result is (value - from1) / (to1 - from1) * (to2 - from2) + from2. For 0 in 0.3..0.7
    /// that is -0.75 * 8 - 4 = -10, well outside the target range.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.3f, 0.7f, -4f, 4f, 0f)]
    [InlineData(0f, 0.3f, 0.7f, -4f, 4f, -10f)] // not clamped
    [InlineData(1f, 0f, 1f, -324f, 324f, 324f)]
    [InlineData(2f, 1f, 3f, 10f, 20f, 15f)]
    public void RemapIsLinearAndUnclamped(float value, float from1, float to1, float from2, float to2, float expected)
        => Assert.Equal(expected, value.Remap(from1, to1, from2, to2), 4);

    /// <summary>
    /// Positive degrees turn from +X toward +Y, and the length is kept: (1, 1) turned by 45 lands
    /// on the Y axis at the square root of 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 90f, 0f, 1f)]
    [InlineData(1f, 0f, -90f, 0f, -1f)]
    [InlineData(0f, 2f, 180f, 0f, -2f)]
    [InlineData(1f, 1f, 45f, 0f, 1.41421f)]
    public void RotateTurnsCounterClockwise(float x, float y, float degrees, float ex, float ey)
    {
        var r = new Vector2(x, y).Rotate(degrees);
        Assert.Equal(ex, r.X, 4);
        Assert.Equal(ey, r.Y, 4);
    }
}
