namespace Pebblix.Game.Levels;

/// <summary>The authored level list: configuration strings by level index, and the chunk templates to load.</summary>
public class LevelConfig
{
    public string[] levels = Array.Empty<string>();
    public string[] chunks = Array.Empty<string>();
    /// <summary>Set aside by the designers; not read.</summary>
    public string[] unusedChunks = Array.Empty<string>();
}
