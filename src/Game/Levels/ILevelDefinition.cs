namespace Pebblix.Game.Levels;

/// <summary>What a level configuration string resolves to.</summary>
public interface ILevelDefinition
{
    int LevelId { get; }
    string GetName();
}
