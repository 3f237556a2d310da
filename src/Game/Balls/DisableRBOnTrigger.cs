using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Balls;

/// <summary>A ball sink: a ball entering it is switched off (it stays counted as in play).</summary>
public class DisableRBOnTrigger : Component
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var ball = Ball.Of(other);
        if (ball != null) ball.SceneObject.SetActive(false);
    }
}
