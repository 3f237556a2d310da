/*
 * Supplies the body-driven half of the stop-to-stop cycle in MovingPart: the base routine picks
 * each stop and waits on the tween that MoveTo returns here.
 */
using System.Numerics;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;

namespace Pebblix.Game.Elements;

/// <summary>A moving part that travels through its kinematic 2D body, carrying what rests on it.</summary>
public class MovingObstacle : MovingPart
{
    Rigidbody2D _rb;

    protected override void Awake()
    {
        _rb = KinematicBody.For(Transform) ?? AddComponent<Rigidbody2D>();
        _rb.BodyType = RigidbodyType2D.Kinematic;
        // Must come last: the base records the start position through CurrentPosition, which reads
        // _rb and would throw while it is still null.
        base.Awake();
    }

    protected override Vector2 CurrentPosition() => _rb.Position;

    protected override Tween MoveTo(Vector2 destination, float duration) => _rb.TweenPosition(destination, duration);

    public override void CheckContent(Engine.Content.ContentCheckReport report)
    {
        base.CheckContent(report);
        KinematicBody.Check(report, Transform, "Rigidbody2D");
    }
}
