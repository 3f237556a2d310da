using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Balls;

/// <summary>Something a level button triggers (a door, for one).</summary>
public abstract class Activatable : Component
{
    public abstract void Activate();
}
