/*
 * Pairs a level index with its already loaded template, which the level loader instantiates; with
 * a null template it builds no level.
 */
using Pebblix.Game.Core;

namespace Pebblix.Game.Levels;

/// <summary>A hand-made level: the template at "levels/" + name.</summary>
public sealed class LevelDefinition : ILevelDefinition
{
    public int LevelId { get; }
    public string Name { get; }
    public Level Template { get; }

    public LevelDefinition(int levelId, string name, Level template)
    {
        LevelId = levelId;
        Name = name;
        Template = template;
    }

    public string GetName() => Name;
}
