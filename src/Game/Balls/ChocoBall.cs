using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Balls;

/// <summary>Marks the chocolate balls the end machine drops, one per star.</summary>
public class ChocoBall : Component
{
}
