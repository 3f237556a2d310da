namespace Pebblix.Engine.Physics;

/// <summary>How a 2D body takes part in the simulation.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by forces, gravity and collisions.</summary>
    Dynamic,
    /// <summary>Moved only by code (velocity or MovePosition); pushes dynamic bodies, is never pushed.</summary>
    Kinematic,
    /// <summary>Never moves in the simulation.</summary>
    Static,
}
