using System.Numerics;
using Pebblix.Engine;
using Pebblix.Game.Elements;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Elements;

/// <summary>
/// Where a teleport's balls come out (a teleport's <see cref="Teleport.OtherEnd"/>): they appear here
/// and are shot out against its up direction. The built-in digger opens the way on from here.
/// </summary>
public class TeleportExit : Component, IDigTarget
{
    public Vector2 DigPosition => Transform.Position.ToVector2();

    public IEnumerable<Vector2> DigThrough(Vector2 at)
    {
        var down = -Transform.Up.ToVector2();
        yield return at;
        yield return at + down * 0.9f;
    }
}
