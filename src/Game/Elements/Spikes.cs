using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.Audio;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Engine.Content;

namespace Pebblix.Game.Elements;

/// <summary>Bursts an active ball the moment it touches the spikes; sleeping balls rest on them unharmed.</summary>
public class Spikes : Component, IDigHazard
{
    public AudioSource destroyedSound;
    /// <summary>How far the row of spikes reaches to each side of its centre, along its right axis.</summary>
    [Range(0, 50)] public float halfWidth = 0.6f;
    /// <summary>How close the built-in digger's finger may come.</summary>
    [NonNegative] public float clearance = 1.3f;

    public Vector2 HazardFrom => (Transform.Position - Transform.Right * halfWidth).ToVector2();
    public Vector2 HazardTo => (Transform.Position + Transform.Right * halfWidth).ToVector2();
    public float HazardClearance => clearance;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var ball = Ball.Of(other);
        if (ball == null || ball.State != Ball.BallState.Active) return;
        var d = Teleport.Toward(Transform.Position, ball.Transform.Position);
        if (ball.Context.IsClaimedByHazard(ball)) return;
        ball.DestroyDelayed(d, 0f);
        destroyedSound?.Play();
    }
}
