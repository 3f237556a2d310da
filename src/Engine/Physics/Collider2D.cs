using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Physics;

/// <summary>Base of the 2D colliders (filled in by the physics layer).</summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger;
}
