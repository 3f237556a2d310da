/*
 * Turns a preset list of chunk ids into placed chunks: GenerateLevel resolves each id through
 * GetChunkWithID, hands the template to PlaceChunk and records the result in LevelChunks.
 */
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Levels;

/// <summary>Stacks a fixed list of chunk ids, the first id at the top.</summary>
public sealed class PresetLevelGenerator : LevelGenerator
{
    public const float BaseHeight = -8.72f;

    public readonly PresetLevelDefinition levelDefinition;
    public readonly Chunk[] chunkTemplates;

    public PresetLevelGenerator(PresetLevelDefinition levelDefinition, Chunk[] chunkTemplates)
    {
        this.levelDefinition = levelDefinition;
        this.chunkTemplates = chunkTemplates ?? Array.Empty<Chunk>();
        BallsCount = 0;
    }

    /// <summary>The first template with this id, or null.</summary>
    public Chunk GetChunkWithID(int id)
    {
        foreach (var c in chunkTemplates)
            if (c != null && c.Id == id) return c;
        return null;
    }

    public override void GenerateLevel(Transform root)
    {
        LevelChunks = new List<ChunkAtLevel>();
        float y = BaseHeight;
        var ids = levelDefinition?.ChunkIds ?? Array.Empty<int>();
        // Runs backwards because y grows upward while the first id belongs at the top, so
        // LevelChunks ends up bottom first.
        for (int i = ids.Count - 1; i >= 0; i--)
        {
            var template = GetChunkWithID(ids[i]);
            if (template == null)
            {
                Log.Warning("No chunk found with ID: " + ids[i]);
                // y stays put, so an unknown id leaves no gap.
                continue;
            }
            var clone = PlaceChunk(template, root, y);
            LevelChunks.Add(new ChunkAtLevel(clone));
            // With ids [1, 2] and chunk 2 being 4 high, chunk 2 goes at -8.72 and chunk 1 at
            // -4.72.
            y += clone.height;
        }
        LevelLength = y + TopMargin;
    }
}
