using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Core;
using Pebblix.Engine.Content;

namespace Pebblix.Game.Levels;

/// <summary>The level shell of every "Preset" and "Auto" level: its generator stacks the chunks when it initialises.</summary>
public class ChunkedLevel : Level
{
    /// <summary>Where the ground ends when there is no generator: the top of an empty generated stack.</summary>
    const float EmptyLevelLength = SimpleLevelGenerator.BaseHeight + LevelGenerator.TopMargin;

    [NonSerialized] public LevelGenerator Generator;
    [Range(0, 100000)] public int MaxBallsOnLevel = 100;

    public override void OnInitialized()
    {
        SetLevelText();
        float top = EmptyLevelLength;
        if (Generator != null)
        {
            Generator.GenerateLevel(Transform);
            top = Generator.LevelLength;
        }
        else Log.Warning($"Chunked level '{Name}' has no generator; it has no chunks");
        BuildGround(top);
    }

    public override void HandleDestroy()
    {
        base.HandleDestroy();
        DestroyChunks();
    }

    public void DestroyChunks()
    {
        if (Generator?.LevelChunks == null) return;
        foreach (var entry in Generator.LevelChunks)
            if (entry != null && entry.Chunk.IsAlive()) SceneObject.Destroy(entry.Chunk.SceneObject);
    }
}
