using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;

namespace Pebblix.Game.Elements;

/// <summary>
/// A blast that bursts the active balls in its reach instead of throwing them: those within 0.6 units
/// at once, the rest later the farther out they are (0.2 s at the rim), so the destruction sweeps outward.
/// Breakable parts are left alone.
/// </summary>
public class VirusExplosion : Explosion
{
    /// <summary>Balls this close burst at once.</summary>
    public const float InstantRadius = 0.6f;
    /// <summary>Delay of a ball at the rim.</summary>
    public const float RimDelay = 0.2f;

    readonly HashSet<Ball> _burst = new();

    public override bool HarmsBalls => true;

    public override void Explode()
    {
        if (Exploded) return;
        Exploded = true;
        CutAndShow();
        var origin = Transform.Position;
        foreach (var collider in Query(includeTriggers: true))
        {
            if (!collider.IsAlive()) continue;
            var ball = collider.GetComponent<Ball>();
            if (ball == null || ball.State != Ball.BallState.Active || !_burst.Add(ball)) continue;
            var p = ball.Transform.Position;
            float dist = System.Numerics.Vector2.Distance(new(p.X, p.Y), Center);
            var d = Away(origin, p);
            ball.DestroyDelayed(new System.Numerics.Vector2(d.X, d.Y), DelayAt(dist));
        }
        _burst.Clear();
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>Seconds before a ball <paramref name="distance"/> from the centre bursts (not clamped).</summary>
    public float DelayAt(float distance)
    {
        float span = holeRadius - InstantRadius;
        if (MathF.Abs(span) < 1e-6f) return 0f; // a blast no wider than the instant zone bursts everything at once
        return (distance - InstantRadius) / span * RimDelay;
    }
}
