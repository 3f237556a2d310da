namespace Pebblix.Engine.Physics;

/// <summary>How a force given to a 3D body is applied.</summary>
public enum ForceMode
{
    /// <summary>Continuous force over the next step, divided by the mass.</summary>
    Force,
    /// <summary>Continuous acceleration over the next step, mass ignored.</summary>
    Acceleration,
    /// <summary>Instant change of momentum, divided by the mass.</summary>
    Impulse,
    /// <summary>Instant change of velocity, mass ignored.</summary>
    VelocityChange,
}
