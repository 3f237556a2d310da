using System.Numerics;
using Pebblix.Engine.Tweens;

namespace Pebblix.Engine.Physics;

using Tweens = Pebblix.Engine.Tweens.Tweens;

/// <summary>
/// Tweens that move a 2D body through the solver instead of teleporting its transform: each physics
/// step the tween advances by the step and asks the body to <see cref="Rigidbody2D.MovePosition"/> /
/// <see cref="Rigidbody2D.MoveRotation"/> to where the tween is, so a kinematic door, platform or spinner
/// travels with a real velocity during the step and carries what rests on it. They target the body, so
/// <c>Tweens.Kill(body)</c> stops them and they end quietly when the body is destroyed. Easing, curves,
/// delays, loops and callbacks are those of any tween; the time is the physics steps' time.
/// </summary>
public static class BodyTweens
{
    public static Tweener<Vector2> TweenPosition(this Rigidbody2D body, Vector2 end, float duration)
    {
        var t = Tweens.To(() => body.PlannedPosition, body.MovePosition, end, duration);
        t.SetPhysicsStep().SetTarget(body);
        return t;
    }

    public static Tweener<float> TweenPositionX(this Rigidbody2D body, float end, float duration)
    {
        var t = Tweens.To(() => body.PlannedPosition.X, x => body.MovePosition(body.PlannedPosition with { X = x }), end, duration);
        t.SetPhysicsStep().SetTarget(body);
        return t;
    }

    public static Tweener<float> TweenPositionY(this Rigidbody2D body, float end, float duration)
    {
        var t = Tweens.To(() => body.PlannedPosition.Y, y => body.MovePosition(body.PlannedPosition with { Y = y }), end, duration);
        t.SetPhysicsStep().SetTarget(body);
        return t;
    }

    /// <summary>Rotation about z to <paramref name="end"/> degrees, unwrapped: from 0 to 720 turns twice.</summary>
    public static Tweener<float> TweenRotation(this Rigidbody2D body, float end, float duration)
    {
        var t = Tweens.To(() => body.PlannedRotation, body.MoveRotation, end, duration);
        t.SetPhysicsStep().SetTarget(body);
        return t;
    }
}
