/*
 * Checks that a zone replaces the camera follower's yOffset when a ball in play enters it after
 * the game has started, and otherwise leaves it at -4. Both tests let a ball fall through a zone
 * for a second, then read the offset and whether the zone is still active.
 */
using System.Numerics;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Finish;
using Pebblix.Game.Tests.Balls;

namespace Pebblix.Game.Tests.Finish;

public class CameraFollowYOverriderTests
{
    [Theory]
    [InlineData(true, Ball.BallState.Active, -1.5f, false)]
    [InlineData(false, Ball.BallState.Active, -4f, true)]
    public void AZoneChangesTheOffsetOnceForABallInPlay(bool started, Ball.BallState state, float offset, bool zoneStays)
    {
        using var w = new BallWorld();
        w.Gm.GameStarted = started;
        var rig = new SceneObject("Rig");
        rig.AddComponent<Camera>();
        var f = rig.AddComponent<CameraBallFollower>();
        var zone = BallWorld.Zone("Override", new Vector2(0f, -1f), new Vector2(3f, 0.5f));
        zone.AddComponent<CameraFollowYOverrider>().yFollowDistanceOverride = -1.5f;
        w.MakeBall("ball", new Vector2(0f, 0f), state);
        w.Host.StepSeconds(1f);
        Assert.Equal(offset, f.yOffset);
        Assert.Equal(zoneStays, zone.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ASleepingBallInTheZoneChangesNothing()
    {
        using var w = new BallWorld();
        w.Gm.GameStarted = true;
        var f = new SceneObject("Rig").AddComponent<CameraBallFollower>();
        var zone = BallWorld.Zone("Override", new Vector2(0f, 0f), new Vector2(3f, 3f));
        zone.AddComponent<CameraFollowYOverrider>().yFollowDistanceOverride = -1.5f;
        // A ball that is not in play, made to fall through the zone anyway.
        var b = w.MakeBall("sleeper", new Vector2(0f, 3f));
        w.Host.Step();
        // The sleeper is released after the first step, so it truly passes through the zone and
        // its state is what keeps the offset unchanged.
        b.Body.BodyType = Engine.Physics.RigidbodyType2D.Dynamic;
        w.Host.StepSeconds(1f);
        Assert.Equal(-4f, f.yOffset);
        Assert.True(zone.SceneObject.ActiveSelf);
    }
}
