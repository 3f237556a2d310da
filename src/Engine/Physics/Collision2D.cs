using System.Numerics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Physics;

/// <summary>What a collision callback receives: the other side and how hard they met.</summary>
public sealed class Collision2D
{
    /// <summary>The other collider.</summary>
    public Collider2D Collider { get; internal set; }
    /// <summary>The receiving component's own collider.</summary>
    public Collider2D OtherCollider { get; internal set; }
    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider?.SceneObject;
    /// <summary>Velocity of the other body relative to this one at the moment of contact.</summary>
    public Vector2 RelativeVelocity { get; internal set; }
}
