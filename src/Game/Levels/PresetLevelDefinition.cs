using System.Globalization;

namespace Pebblix.Game.Levels;

/// <summary>A fixed stack of chunks, the first id at the top of the level.</summary>
public sealed class PresetLevelDefinition : ILevelDefinition
{
    readonly int[] _chunkIds;

    public int LevelId { get; }
    public IReadOnlyList<int> ChunkIds => _chunkIds;

    public PresetLevelDefinition(int levelId, int[] chunkIds)
    {
        LevelId = levelId;
        _chunkIds = chunkIds == null ? Array.Empty<int>() : (int[])chunkIds.Clone();
    }

    public string GetName() => "Level: " + LevelId.ToString(CultureInfo.InvariantCulture);
}
