using Pebblix.Engine.Scenes;
using Pebblix.Game.Core;

namespace Pebblix.Game.Levels;

/// <summary>Turns a level index into a level instance.</summary>
public class LevelLoader : Component
{
    public void Init() { }
    public Level InstantiateLevel(int level) => null;
    public string GetCurrLvlString() => "";
}
