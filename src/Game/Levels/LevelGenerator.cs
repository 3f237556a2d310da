using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Levels;

/// <summary>Places chunk instances one above the other under a level's root.</summary>
public abstract class LevelGenerator
{
    /// <summary>Space between the top of the stack and the start point.</summary>
    public const float TopMargin = 1.21f;

    /// <summary>Height at which the ground of the level ends and the start point sits.</summary>
    public float LevelLength { get; protected set; }
    public int BallsCount { get; protected set; }
    public List<ChunkAtLevel> LevelChunks { get; protected set; } = new();

    public abstract void GenerateLevel(Transform root);

    /// <summary>A clone of <paramref name="template"/>, unrotated, at (0, y, 0) under <paramref name="root"/>.</summary>
    protected static Chunk PlaceChunk(Chunk template, Transform root, float y)
    {
        var clone = Templates.Instantiate(template, new Vector3(0f, y, 0f), Quaternion.Identity, root);
        return clone;
    }
}
