using Pebblix.Engine.Content;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Elements;

/// <summary>A spinner: its kinematic body turns by <see cref="speed"/> degrees a second, step by step through the solver.</summary>
public class RotateBody : Component, IContentCheck
{
    public float speed = 150f;
    Rigidbody2D _rb;

    protected override void Awake()
    {
        _rb = KinematicBody.For(Transform) ?? AddComponent<Rigidbody2D>();
        _rb.BodyType = RigidbodyType2D.Kinematic;
    }

    protected override void FixedUpdate()
    {
        if (!_rb.IsAlive() || !float.IsFinite(speed)) return;
        _rb.MoveRotation(_rb.PlannedRotation + Time.FixedDeltaTime * speed);
    }

    public void CheckContent(ContentCheckReport report)
    {
        if (!float.IsFinite(speed)) report.Warn(nameof(speed), $"speed {speed}: the spinner stands still");
        KinematicBody.Check(report, Transform, "Rigidbody2D");
    }
}
