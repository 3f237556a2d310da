using System.Numerics;

namespace Pebblix.Game.Elements;

/// <summary>
/// A place the built-in digger's tunnel must reach: a ball source, a button, a teleport entry, the
/// bucket. The digger finds every one under the running level (and the level's bucket), visits them top
/// to bottom and ends straight above the highest one that sits below the ground.
/// Implement it on the element's component; nothing else needs to know the element exists.
/// </summary>
public interface IDigTarget
{
    /// <summary>Where the element stands, in world space (x and y of its transform, usually).</summary>
    Vector2 DigPosition { get; }

    /// <summary>False while the tunnel need not come here, e.g. a spawner whose balls another target on its object releases.</summary>
    bool WantsDigVisit => true;

    /// <summary>
    /// The points, top to bottom, that take the finger into and out of the element. <paramref name="at"/>
    /// is <see cref="DigPosition"/> with x already kept inside the shaft; the digger keeps every returned
    /// point inside the shaft too and lowers any point that would make the tunnel run uphill.
    /// </summary>
    IEnumerable<Vector2> DigThrough(Vector2 at) => new[] { at };
}
