using System.Numerics;

namespace Pebblix.Game.Elements;

/// <summary>
/// A thing an active ball sets off, such as a bomb or a rocket. The built-in digger digs to
/// <see cref="SetOffPoint"/> on its way down, in height order with the targets, so the balls flowing
/// through the tunnel reach the thing. Implement it on the element's component.
/// </summary>
public interface IDigSetOff
{
    /// <summary>Where the finger should dig, in world space, for an active ball to reach the thing (just above it, usually).</summary>
    Vector2 SetOffPoint { get; }

    /// <summary>False once the thing has gone off, or while it needs no tunnel.</summary>
    bool WantsSetOff => true;

    /// <summary>
    /// Points, top to bottom, the tunnel goes on through after <see cref="SetOffPoint"/>: where the thing will
    /// open the ground (the floor of a bomb's crater, a rocket's run), so balls it leaves there roll on.
    /// </summary>
    IEnumerable<Vector2> AfterSetOff => Array.Empty<Vector2>();
}
