using Pebblix.Engine.Logging;
using Pebblix.Engine.Random;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Levels;

/// <summary>
/// Draws chunks at random from a seeded stream until the whole-unit sum of their heights reaches the
/// target, keeping only chunks whose top openings meet the bottom openings of the chunk above.
/// </summary>
public sealed class SimpleLevelGenerator : LevelGenerator
{
    public const float BaseHeight = -6.78f;

    /// <summary>
    /// Draws allowed per accepted chunk before the set is taken as unable to go on. A set where some
    /// chunk fits below the last one accepts one within a few draws; thousands of misses in a row
    /// mean no chunk can follow.
    /// </summary>
    public static int MaxDrawsPerChunk = 1000;

    public readonly Chunk[] ChunkTemplates;
    public readonly int Seed;
    public readonly int TargetLength;

    /// <summary>True when the last generation stopped early because the chunk set could not go on.</summary>
    public bool Failed { get; private set; }

    public SimpleLevelGenerator(ChunkedLevelDefinition levelDefinition, Chunk[] chunkTemplates)
    {
        ChunkTemplates = chunkTemplates ?? Array.Empty<Chunk>();
        Seed = levelDefinition?.Seed ?? 0;
        TargetLength = levelDefinition?.TargetLength ?? 0;
        BallsCount = 0;
    }

    public ChunkAtLevel GetRandomChunk() => new(ChunkTemplates[GameRandom.Range(0, ChunkTemplates.Length)]);

    public bool ChunkFits(ChunkAtLevel newChunk)
    {
        if (LevelChunks.Count == 0) return true;
        var last = LevelChunks[^1];
        Log.Info("New chunk: " + newChunk.Chunk.Name + ", last chunk: " + last.Chunk.Name);
        return last.GetExit().Meets(newChunk.GetEnter());
    }

    public override void GenerateLevel(Transform root)
    {
        DrawChunks();
        Place(root);
    }

    /// <summary>The chunks this level gets, top first, drawn as generation draws them but not placed.</summary>
    public IReadOnlyList<ChunkAtLevel> DrawChunks()
    {
        LevelChunks = new List<ChunkAtLevel>();
        Failed = false;
        GameRandom.InitState(Seed);
        Draw();
        return LevelChunks;
    }

    void Draw()
    {
        if (TargetLength <= 0) return;
        if (!CanDraw(out var setProblem))
        {
            Fail(setProblem);
            return;
        }
        int sum = 0;
        // Draws since the sum last grew, and how many chunks were accepted by then: a set that
        // cannot go on (nothing fits, only teleports on top, only chunks under one unit) stalls here.
        int stalled = 0;
        int keptAtProgress = 0;
        while (sum < TargetLength)
        {
            if (++stalled > MaxDrawsPerChunk)
            {
                string reason;
                if (LevelChunks.Count > keptAtProgress)
                {
                    var above = keptAtProgress > 0 ? LevelChunks[keptAtProgress - 1].Chunk.Name : null;
                    reason = above == null ? "the chunks that can start the level are less than 1 unit high"
                        : $"the chunks that fit below '{above}' are less than 1 unit high";
                    // Chunks accepted while stalled add no height: leave them out.
                    LevelChunks.RemoveRange(keptAtProgress, LevelChunks.Count - keptAtProgress);
                }
                else if (LevelChunks.Count == 0) reason = "no chunk without teleports can start the level";
                else reason = $"no chunk fits below '{LevelChunks[^1].Chunk.Name}'";
                Fail(reason);
                return;
            }
            var c = GetRandomChunk();
            if (c.Chunk == null) continue; // a name in the set without a template (logged by the loader)
            if (LevelChunks.Count == 0 && c.Chunk.hasTeleports) continue;
            if (!ChunkFits(c)) continue;
            LevelChunks.Add(c);
            int h = (int)c.Chunk.height;
            if (h > 0)
            {
                sum += h;
                stalled = 0;
                keptAtProgress = LevelChunks.Count;
            }
        }
    }

    /// <summary>Cheap checks that catch the sets that could never start.</summary>
    bool CanDraw(out string reason)
    {
        reason = null;
        var loaded = ChunkTemplates.Where(c => c != null).ToArray();
        if (loaded.Length == 0) reason = ChunkTemplates.Length == 0 ? "it is empty" : "none of its chunks loaded";
        else if (loaded.All(c => c.hasTeleports)) reason = "every chunk has teleports, so none can be the top";
        else if (loaded.All(c => (int)c.height <= 0)) reason = "no chunk is at least 1 unit high";
        return reason == null;
    }

    void Fail(string reason)
    {
        Failed = true;
        var names = string.Join(", ", ChunkTemplates.Select(c => c == null ? "(missing)" : c.Name));
        Log.Error($"Level generation with seed {Seed} and target length {TargetLength} stopped after {LevelChunks.Count} chunks: the chunk set [{names}] cannot go on ({reason})");
    }

    void Place(Transform root)
    {
        float y = BaseHeight;
        for (int i = LevelChunks.Count - 1; i >= 0; i--)
        {
            var entry = LevelChunks[i];
            var clone = PlaceChunk(entry.Chunk, root, y);
            entry.Chunk = clone;
            y += clone.height;
        }
        LevelLength = y + TopMargin;
    }
}
