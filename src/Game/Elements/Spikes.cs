using System.Numerics;
using Pebblix.Engine.Audio;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;

namespace Pebblix.Game.Elements;

/// <summary>Bursts an active ball the moment it touches the spikes; sleeping balls rest on them unharmed.</summary>
public class Spikes : Component
{
    public AudioSource destroyedSound;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var ball = Ball.Of(other);
        if (ball == null || ball.State != Ball.BallState.Active) return;
        var d = Teleport.Toward(Transform.Position, ball.Transform.Position);
        if (!HazardLosses.Take(ball)) return;
        ball.DestroyDelayed(d, 0f);
        destroyedSound?.Play();
    }
}
