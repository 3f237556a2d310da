namespace Pebblix.Game.Elements;

/// <summary>
/// An element that moves balls to another place in the level. A chunk holding one must be authored with
/// <c>hasTeleports</c> (such a chunk never starts a generated level); the chunk check at load warns
/// otherwise. A marker: nothing to implement.
/// </summary>
public interface ITeleport
{
}
