namespace Pebblix.Game.Elements;

/// <summary>
/// An element that opens the ground where it stands (a pre-dug hole, a pit). A chunk holding one must be
/// authored with <c>hasHoles</c>; the chunk check at load warns otherwise. A marker: nothing to implement.
/// </summary>
public interface IGroundHole
{
}
