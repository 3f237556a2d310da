using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Finish;

/// <summary>
/// Marks a ball that the bucket froze while it lay still. A moving ball that runs into it thaws it, as a
/// touch wakes a sleeping body, so the pile still gives way where balls land on it and fills the bucket
/// as a loose pile does.
/// </summary>
public sealed class FrozenInBucket : Component
{
    /// <summary>Slower impacts (world units a second) are a neighbour settling against it, not a ball landing.</summary>
    public const float ThawSpeed = 0.4f;

    public BallsCounter counter;
    public bool Frozen { get; internal set; }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!Frozen || !counter.IsAlive()) return;
        var other = collision.Rigidbody;
        if (other == null || other.BodyType != RigidbodyType2D.Dynamic || collision.RelativeVelocity.LengthSquared() < ThawSpeed * ThawSpeed) return;
        counter.Thaw(this);
    }
}
