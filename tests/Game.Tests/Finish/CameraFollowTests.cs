/*
 * Checks how the camera follows the lowest ball in play, within its finish and speed limits, and
 * how touch input holds it back. Rig builds a follower at rest and Hanging adds a registered ball
 * that does not fall, so a test moves the view by placing the ball's body and stepping. The
 * follower's targetY is the ball's height plus yOffset, and the view then moves toward it over
 * several frames. Following needs GameStarted, which each following test sets first. The last test
 * stands apart and checks CameraFOV on its own camera.
 */
using System.Numerics;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Game.Balls;
using Pebblix.Game.Finish;
using Pebblix.Game.Tests.Balls;

namespace Pebblix.Game.Tests.Finish;

public class CameraFollowTests
{
    /// <summary>
    /// The target is set to the starting height so that the view has nowhere to go until a test
    /// changes something.
    /// </summary>
    static CameraBallFollower Rig(float y)
    {
        var obj = new SceneObject("CameraRig");
        obj.Transform.Position = new Vector3(0f, y, -13f);
        obj.AddComponent<Camera>();
        var f = obj.AddComponent<CameraBallFollower>();
        f.targetY = y;
        return f;
    }

    /// <summary>
    /// Registering with the manager as well as setting the state makes this a ball for the camera
    /// to follow, and zero gravity keeps it where the test puts it.
    /// </summary>
    static Ball Hanging(BallWorld w, float y)
    {
        var b = w.MakeBall("ball", new Vector2(0f, y), Ball.BallState.Active);
        b.Body.GravityScale = 0f;
        w.Manager.AddBall(b);
        return b;
    }

    [Fact]
    public void WithoutBallsTheTargetStaysAndTheViewSettlesOnIt()
    {
        using var w = new BallWorld();
        w.Gm.GameStarted = true;
        var f = Rig(0f);
        f.targetY = -3f;
        w.Host.StepSeconds(3f);
        Assert.Equal(-3f, f.targetY);
        Assert.Equal(-3f, f.Transform.Position.Y, 2);
        Assert.Equal(-13f, f.Transform.Position.Z);
    }

    [Fact]
    public void TheViewFollowsTheLowestBallButNotBelowTheFinish()
    {
        using var w = new BallWorld();
        w.Gm.GameStarted = true;
        var f = Rig(0f);
        Hanging(w, 2f);
        var low = Hanging(w, -1f);
        w.Host.Step();
        // The ball at -1 wins over the one at 2, giving -1 - 4 = -5 with the default offset.
        Assert.Equal(-1f + f.yOffset, f.targetY, 3);

        low.Body.Position = new Vector2(0f, -30f);
        w.Host.StepSeconds(5f);
        // The target runs on to -30 - 4 = -34 while the view stops at the finish, so the limit
        // applies to the view and not to the target. The difference, about -23.22, is what
        // deltaYFromStart must report.
        Assert.Equal(-34f, f.targetY, 3);
        Assert.Equal(-10.78f, f.Transform.Position.Y, 2);
        Assert.True(f.Transform.Position.Y >= -10.78f - 1e-3f);
        Assert.Equal(f.targetY - f.Transform.Position.Y, f.deltaYFromStart, 3);
    }

    [Fact]
    public void TheSpeedLimitHolds()
    {
        using var w = new BallWorld();
        w.Gm.GameStarted = true;
        var f = Rig(0f);
        // Moves the finish limit far out of reach, so speed is the one thing holding the view
        // back.
        f._finishY = -1000f;
        Hanging(w, -200f);
        float last = 0f, fastest = 0f;
        for (int i = 0; i < 120; i++)
        {
            w.Host.Step();
            float y = f.Transform.Position.Y;
            // Turns the drop in one frame into units per second at 60 fps.
            fastest = MathF.Max(fastest, (last - y) * 60f);
            last = y;
        }
        Assert.True(fastest <= f.Speed + 0.01f, $"moved at {fastest}");
        // Without this lower bound a view that barely moved would pass the limit check above.
        Assert.True(fastest > f.Speed * 0.95f);
    }

    [Fact]
    public void BeforePlayTheBallsAreNotFollowed()
    {
        using var w = new BallWorld();
        var f = Rig(5f);
        f.targetY = 5f;
        // Were the ball followed, the target would become -4 - 4 = -8.
        Hanging(w, -4f);
        w.Host.StepSeconds(1f);
        Assert.Equal(5f, f.targetY);
        Assert.Equal(5f, f.Transform.Position.Y, 3);
    }

    [Fact]
    public void HoldingOnTheGroundHoldsTheViewThenFollowsSlowlyAndLiftingFollowsNormally()
    {
        using var w = new BallWorld();
        w.Gm.GameStarted = true;
        var f = Rig(0f);
        f._finishY = -1000f;
        var ball = Hanging(w, 4f); // target 0: the view is at rest
        w.Host.Step(5);
        ball.Body.Position = new Vector2(0f, -100f);

        w.Host.Input.Down(0, new Vector2(270f, 300f));
        // The hold must still be in force at 1.15 s and over by 1.35 s, which brackets its length
        // without fixing it.
        w.Host.StepSeconds(1.15f);
        Assert.Equal(0f, f.Transform.Position.Y, 3);

        w.Host.StepSeconds(0.2f);
        Assert.True(f.Transform.Position.Y < -0.001f, "follows once the hold time is over");
        float maxStep = 0f, last = f.Transform.Position.Y;
        for (int i = 0; i < 39; i++) // to 2 s of holding
        {
            w.Host.Step();
            float y = f.Transform.Position.Y;
            maxStep = MathF.Max(maxStep, last - y);
            last = y;
        }
        Assert.True(maxStep * 60f <= f.SpeedWhileHolding + 0.01f, $"slow follow, moved at {maxStep * 60f}");

        w.Host.Input.Up(0);
        // Two frames let the lift take effect before the normal speed is measured.
        w.Host.Step(2);
        float before = f.Transform.Position.Y;
        w.Host.StepSeconds(1f);
        // Measured over one second, so the distance covered equals the average speed.
        float speed = before - f.Transform.Position.Y;
        Assert.True(speed > f.SpeedWhileHolding + 1f, $"normal follow after lifting, {speed} per second");
    }

    [Fact]
    public void LiftingEndsTheHoldAtOnce()
    {
        using var w = new BallWorld();
        w.Gm.GameStarted = true;
        var f = Rig(0f);
        var ball = Hanging(w, 4f);
        w.Host.Step(2);
        ball.Body.Position = new Vector2(0f, -1f);
        w.Host.Tap(new Vector2(270f, 300f));
        // Three frames are far shorter than the hold time, so movement here means the lift ended
        // the hold early.
        w.Host.Step(3);
        Assert.True(f.Transform.Position.Y < -0.01f);
    }

    [Fact]
    public void ATapOnAButtonDoesNotFreezeTheView()
    {
        using var w = new BallWorld();
        w.Gm.GameStarted = true;
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var buttonObj = new SceneObject("Button");
        buttonObj.Transform.SetParent(canvas.Transform, false);
        var rect = buttonObj.AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = new Vector2(400f, 400f);
        buttonObj.AddComponent<Image>();
        buttonObj.AddComponent<Button>();
        var f = Rig(0f);
        var ball = Hanging(w, 4f);
        w.Host.Step(2);
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        // Confirms the set-up: if the point missed the button, the press would be one on the
        // ground and the test would show nothing.
        Assert.True(EventSystem.IsPointerOverUI(centre));

        ball.Body.Position = new Vector2(0f, -1f);
        w.Host.Input.Down(0, centre);
        w.Host.Step(3);
        Assert.True(f.Transform.Position.Y < -0.001f, "the view keeps moving");
        w.Host.Input.Up(0);
        w.Host.Step();
    }

    [Fact]
    public void MoveToStartPlacesTheViewAboveTheStartPoint()
    {
        using var w = new BallWorld();
        var f = Rig(0f);
        var start = new SceneObject("StartPoint");
        start.Transform.Position = new Vector3(0f, 12f, 0f);
        // With no point passed in, the start comes from the StartPoint object in the scene. The
        // view goes 4 above it, to 16, and the target 2 above it, to 14, so the view then glides
        // down.
        f.MoveToStart(null);
        Assert.Equal(16f, f.Transform.Position.Y, 4);
        Assert.Equal(14f, f.targetY, 4);
        w.Host.StepSeconds(3f);
        Assert.Equal(14f, f.Transform.Position.Y, 2);

        f.yOffset = -1f;
        f.ResetYOffset();
        Assert.Equal(-4f, f.yOffset);
    }

    [Theory]
    [InlineData(1080, 2340, 35f, 68.7f)]
    [InlineData(540, 960, 35f, 58.5f)]
    [InlineData(1000, 1000, 35f, 35f)]
    public void TheHorizontalFieldOfViewIsFixed(int width, int height, float horizontal, float vertical)
    {
        using var host = new HeadlessHost();
        // Screen size is static and other tests use points on a 540 by 960 screen, so the finally
        // block restores that size.
        Screen.Set(width, height);
        try
        {
            var obj = new SceneObject("Camera");
            obj.SetActive(false);
            var cam = obj.AddComponent<Camera>();
            obj.AddComponent<CameraFOV>().horizontalFOV = horizontal;
            // Activated after the horizontal angle is set; the camera must have the right angle at
            // once, with no frame stepped.
            obj.SetActive(true);
            Assert.Equal(vertical, cam.FieldOfView, 1);
        }
        finally { Screen.Set(540, 960); }
    }
}
