using System.Collections;
using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.Audio;
using Pebblix.Engine.Content;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Random;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;

namespace Pebblix.Game.Elements;

/// <summary>
/// Sucks an active ball in, shrinks it, puts it at <see cref="OtherEnd"/> (a little to one side) and,
/// after a short hold, shoots it out against the exit's up direction while it grows back. Each ball is
/// taken once: one that comes back falls through the zone untouched.
/// </summary>
public class Teleport : Component, IContentCheck, IDigTarget, ITeleport
{
    public const float TeleportationTime = 0.5f;
    const float Phase = TeleportationTime / 2f;
    const float Release = TeleportationTime / 4f;
    const float Spread = 0.4f;
    static readonly Vector3 ShrunkScale = new(0.05f);

    public Transform OtherEnd;
    [NonNegative] public float ShootForce = 6f;
    public AudioSource SuckInSound;

    readonly HashSet<Transform> _teleportingBalls = new();

    public Vector2 DigPosition => Transform.Position.ToVector2();

    /// <summary>Into the mouth from above; the balls go on from the exit, which the digger visits in turn.</summary>
    public IEnumerable<Vector2> DigThrough(Vector2 at)
    {
        yield return at + new Vector2(0f, 0.5f);
        yield return at;
    }

    /// <summary>Has this teleport taken the ball already?</summary>
    public bool HasTaken(Ball ball) => ball != null && _teleportingBalls.Contains(ball.Transform);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var ball = Ball.Of(other);
        if (ball == null || ball.State != Ball.BallState.Active) return;
        // Without a partner there is nowhere to send it (reported when the content was read).
        if (!OtherEnd.IsAlive()) return;
        if (!_teleportingBalls.Add(ball.Transform)) return;
        StartRoutine(TeleportCR(ball));
    }

    IEnumerator TeleportCR(Ball ball)
    {
        var t = ball.Transform;
        var body = ball.Body;
        if (body == null) yield break;
        float time = 0f;
        var startScale = t.LocalScale;
        if (SuckInSound != null && !SuckInSound.IsPlaying) SuckInSound.Play();

        while (time < Phase)
        {
            if (!ball.IsAlive()) yield break;
            t.LocalScale += (ShrunkScale - t.LocalScale) * Mathf.Clamp01(time);
            body.Velocity = 1.5f * Toward(t.Position, Transform.Position) + 0.5f * body.Velocity;
            time += Time.DeltaTime;
            yield return null;
        }
        if (!ball.IsAlive() || !OtherEnd.IsAlive()) yield break;

        body.BodyType = RigidbodyType2D.Kinematic;
        var exit = OtherEnd.Position;
        // The ball keeps its own depth; only x and y move.
        t.Position = new Vector3(exit.X + GameRandom.Range(-Spread, Spread), exit.Y, t.Position.Z);
        body.Velocity = Vector2.Zero;
        body.AngularVelocity = 0f;
        time = 0f;

        while (time < Phase)
        {
            if (!ball.IsAlive()) yield break;
            t.LocalScale += (startScale - t.LocalScale) * Mathf.Clamp01(4f * time);
            time += Time.DeltaTime;
            if (time > Release && body.BodyType == RigidbodyType2D.Kinematic)
            {
                body.BodyType = RigidbodyType2D.Dynamic;
                var up = OtherEnd.IsAlive() ? OtherEnd.Up : Vector3.UnitY;
                body.Velocity = -ShootForce * new Vector2(up.X, up.Y);
            }
            yield return null;
        }
        if (ball.IsAlive()) t.LocalScale = startScale;
    }

    /// <summary>Unit vector from <paramref name="from"/> toward <paramref name="to"/> in x and y (zero when they meet).</summary>
    internal static Vector2 Toward(Vector3 from, Vector3 to)
    {
        var d = to - from;
        if (d.LengthSquared() < 1e-12f) return Vector2.Zero;
        d = Vector3.Normalize(d);
        return new Vector2(d.X, d.Y);
    }

    public void CheckContent(ContentCheckReport report)
    {
        if (OtherEnd == null) report.Warn(nameof(OtherEnd), "the teleport has no partner; balls fall through it");
        else if (OtherEnd.IsChildOf(Transform) || OtherEnd == Transform) report.Warn(nameof(OtherEnd), "the teleport's exit is inside its own zone; balls would come straight back");
        if (!(ShootForce >= 0f) || !float.IsFinite(ShootForce)) report.Warn(nameof(ShootForce), $"exit speed {ShootForce} is not a speed; balls leave at rest");
    }
}
