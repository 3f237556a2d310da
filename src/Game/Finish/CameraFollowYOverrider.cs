using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Core;

namespace Pebblix.Game.Finish;

/// <summary>A zone that changes how far below the lowest ball the view aims, once, when a ball in play reaches it.</summary>
public class CameraFollowYOverrider : Component
{
    public float yFollowDistanceOverride = -4f;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var ball = Ball.Of(other);
        if (ball == null || ball.State == Ball.BallState.Inactive || !GameManager.Instance.GameStarted) return;
        var follower = CameraBallFollower.Current;
        if (follower != null) follower.yOffset = yFollowDistanceOverride;
        SceneObject.SetActive(false);
    }
}
