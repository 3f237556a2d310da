using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Economy;

/// <summary>Chest prizes bought with stars.</summary>
public class ChestRewardManager : Component
{
}
