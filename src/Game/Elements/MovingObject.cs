using System.Numerics;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;

namespace Pebblix.Game.Elements;

/// <summary>
/// A moving part that tweens its transform (its depth goes to 0). One that carries a 2D body moves
/// through the body instead, so nothing solid is ever teleported.
/// </summary>
public class MovingObject : MovingPart
{
    Transform _tr;
    Rigidbody2D _body;

    protected override void Awake()
    {
        _tr = Transform;
        _body = GetComponent<Rigidbody2D>();
        if (_body != null) _body = KinematicBody.For(_tr);
        base.Awake();
    }

    protected override Vector2 CurrentPosition() => new(Transform.Position.X, Transform.Position.Y);

    protected override Tween MoveTo(Vector2 destination, float duration)
    {
        if (_body.IsAlive()) return _body.TweenPosition(destination, duration);
        return _tr.TweenPosition(new Vector3(destination, 0f), duration);
    }
}
