/*
 * Turns an active ball's touch on the trigger into a lost ball. The trigger callback filters and
 * claims the ball, then starts a coroutine for it that shrinks and pulls it frame by frame, bursts
 * it and removes it. The ball may die between frames, so the coroutine checks it again after each
 * wait before touching it.
 */
using System.Collections;
using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.Audio;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Engine.Content;

namespace Pebblix.Game.Elements;

/// <summary>Sucks an active ball in, shrinks it over half a second and bursts it: the ball is lost.</summary>
public class Hole : Component, IDigHazard
{
    public const float FallingTime = 0.5f;
    const float AfterBurst = 0.1f;
    static readonly Vector3 ShrunkScale = new(0.05f);

    /// <summary>How close the built-in digger's finger may come.</summary>
    [NonNegative] public float clearance = 1.3f;

    public AudioSource fallSound;
    public AudioSource popSound;

    readonly HashSet<Transform> _fallingBalls = new();

    public Vector2 HazardFrom => Transform.Position.ToVector2();
    public float HazardClearance => clearance;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var ball = Ball.Of(other);
        if (ball == null || ball.State != Ball.BallState.Active) return;
        // The set is tested first, so a ball already falling here is not claimed again; a refused
        // claim leaves the ball alone.
        if (_fallingBalls.Contains(ball.Transform) || !ball.Context.ClaimForHazard(ball)) return;
        _fallingBalls.Add(ball.Transform);
        StartRoutine(FallCR(ball.Transform, ball));
    }

    IEnumerator FallCR(Transform t, Ball ball)
    {
        var body = ball.Body;
        float time = 0f;
        var startScale = t.LocalScale;
        fallSound?.Play();
        while (time < FallingTime)
        {
            if (!ball.IsAlive()) yield break;
            // Halfway, at 0.25 s, a ball of scale 1 is at 1 + (0.05 - 1) * 0.5 = 0.525.
            t.LocalScale = startScale + (ShrunkScale - startScale) * Mathf.Clamp01(time / FallingTime);
            // Half the old velocity is kept each frame, so under a constant pull the speed settles
            // at three times the Toward vector.
            if (body != null) body.Velocity = 1.5f * Teleport.Toward(t.Position, Transform.Position) + 0.5f * body.Velocity;
            time += Time.DeltaTime;
            yield return null;
        }
        // The loop's last yield resumes past its own check.
        if (!ball.IsAlive()) yield break;
        var h = new Vector2(Transform.Position.X - t.Position.X, Transform.Position.Y - t.Position.Y);
        ball.Spawn1stParticleEffect(h);
        ball.Spawn2ndParticleEffect(h);
        popSound?.Play();
        yield return Wait.Seconds(AfterBurst);
        if (!ball.IsAlive()) yield break;
        // Removal and reporting use the ball's context, so they precede Destroy.
        ball.Context.RemoveBall(ball);
        ball.Context.ReportBallDestroyedByHazard();
        SceneObject.Destroy(ball.SceneObject);
        yield return null;
    }
}
