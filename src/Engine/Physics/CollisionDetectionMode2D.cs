namespace Pebblix.Engine.Physics;

/// <summary>Continuous bodies sweep against every other body so fast ones cannot tunnel through thin parts.</summary>
public enum CollisionDetectionMode2D
{
    Discrete,
    Continuous,
}
