using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Content;

namespace Pebblix.Game.Balls;

/// <summary>Slows every body inside it (thick syrup); a body leaving gets the low drag.</summary>
public class BallDragZone : Component
{
    [NonNegative] public float maxDrag = 3f;
    [NonNegative] public float minDrag = 1f;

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
