namespace Pebblix.Engine.Rendering;

/// <summary>How the renderer draws particles.</summary>
public enum ParticleShape
{
    /// <summary>A soft round dot facing the camera.</summary>
    Dot,
    /// <summary>A small lit sphere (droplets, debris crumbs).</summary>
    Sphere,
    /// <summary>A hard-edged square facing the camera, turning with the particle's rotation.</summary>
    Square,
}
