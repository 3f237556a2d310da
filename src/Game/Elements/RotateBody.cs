using Pebblix.Engine.Content;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Elements;

/// <summary>A spinner: its kinematic body turns by <see cref="speed"/> degrees a second, step by step through the solver.</summary>
public class RotateBody : Component, IContentCheck, IDigTarget
{
    public float speed = 150f;
    /// <summary>Whether the built-in digger's tunnel runs through the spinner (through its centre, top to bottom).</summary>
    public bool digVisit = true;

    public System.Numerics.Vector2 DigPosition => new(Transform.Position.X, Transform.Position.Y);
    public bool WantsDigVisit => digVisit;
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
