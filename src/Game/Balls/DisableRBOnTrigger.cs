using Pebblix.Engine;
using System.Numerics;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Elements;
using Pebblix.Engine.Content;

namespace Pebblix.Game.Balls;

/// <summary>A ball sink: a ball entering it is switched off (it stays counted as in play).</summary>
public class DisableRBOnTrigger : Component, IDigHazard
{
    /// <summary>How close the built-in digger's finger may come to the sink.</summary>
    [NonNegative] public float clearance = 1.6f;

    public Vector2 HazardFrom => Transform.Position.ToVector2();
    public float HazardClearance => clearance;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var ball = Ball.Of(other);
        if (ball != null) ball.SceneObject.SetActive(false);
    }
}
