using System.Numerics;

namespace Pebblix.Game.Elements;

/// <summary>
/// A place the built-in digger keeps away from: spikes, a ball eater, a hole, a pit. The hazard is the
/// segment from <see cref="HazardFrom"/> to <see cref="HazardTo"/> (the same point for a round one); the
/// finger's path bends around it so that it never comes closer than <see cref="HazardClearance"/>, except
/// where a place the tunnel must reach lies inside that distance. Implement it on the element's component.
/// </summary>
public interface IDigHazard
{
    /// <summary>One end of the hazard, in world space.</summary>
    Vector2 HazardFrom { get; }

    /// <summary>The other end of the hazard, in world space; the same as <see cref="HazardFrom"/> for a point.</summary>
    Vector2 HazardTo => HazardFrom;

    /// <summary>How close the finger (the tunnel's centre line) may come to the hazard, in world units; 0 or less ignores it.</summary>
    float HazardClearance { get; }
}
