using System.Globalization;

namespace Pebblix.Game.Levels;

/// <summary>A generated stack of chunks: drawn with the generator seeded by <see cref="Seed"/> until tall enough.</summary>
public sealed class ChunkedLevelDefinition : ILevelDefinition
{
    public int LevelId { get; }
    public int Seed { get; }
    public int TargetLength { get; }

    public ChunkedLevelDefinition(int levelId, int seed, int targetLength)
    {
        LevelId = levelId;
        Seed = seed;
        TargetLength = targetLength;
    }

    public string GetName() => string.Concat(
        LevelId.ToString(CultureInfo.InvariantCulture), ", ",
        Seed.ToString(CultureInfo.InvariantCulture), ", ",
        TargetLength.ToString(CultureInfo.InvariantCulture));
}
