using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Balls;

/// <summary>Slows every body inside it (thick syrup); a body leaving gets the low drag.</summary>
public class BallDragZone : Component
{
    public float maxDrag = 3f;
    public float minDrag = 1f;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var body = other.AttachedRigidbody;
        if (body != null) body.LinearDrag = maxDrag;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        var body = other.AttachedRigidbody;
        if (body != null) body.LinearDrag = minDrag;
    }
}
