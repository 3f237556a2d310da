using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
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

    /// <summary>
    /// Balls in the start machine in the hardest generated levels; the gentlest keep the shell's own
    /// count, and the levels between lose machine balls with their difficulty. 0 or less keeps the count.
    /// </summary>
    public int machineBallsWhenHardest;

    /// <summary>How much this level asks (<see cref="LevelDifficulty"/>), fixed when it initialises.</summary>
    [NonSerialized] public float Difficulty;

    public override void OnInitialized()
    {
        SetLevelText();
        float top = EmptyLevelLength;
        if (Generator != null)
        {
            Generator.GenerateLevel(Transform);
            top = Generator.LevelLength;
            Harden(definition?.LevelId ?? 0);
        }
        else Log.Warning($"Chunked level '{Name}' has no generator; it has no chunks");
        BuildGround(top);
    }

    /// <summary>
    /// Takes out the gated parts this level is too gentle for and leaves fewer balls in the machine the
    /// harder it is. Runs before the ground is built and before the balls spawn, so what goes never cuts
    /// the ground nor counts.
    /// </summary>
    void Harden(int index)
    {
        Difficulty = LevelDifficulty.For(index);
        var chunks = Generator.LevelChunks;
        for (int slot = 0; slot < chunks.Count; slot++)
        {
            var chunk = chunks[slot]?.Chunk;
            if (!chunk.IsAlive()) continue;
            var gates = chunk.GetComponentsInChildren<DifficultyGate>(true);
            for (int g = 0; g < gates.Length; g++)
            {
                if (gates[g].Keeps(Difficulty, LevelDifficulty.Scatter(index, slot * 31 + g))) continue;
                gates[g].SceneObject.SetActive(false);
                SceneObject.Destroy(gates[g].SceneObject);
            }
        }

        if (machineBallsWhenHardest <= 0 || !StartMachine.IsAlive()) return;
        var spawner = StartMachine.GetComponentInChildren<BallSpawner>(true);
        if (spawner == null) return;
        spawner.count = (int)MathF.Round(spawner.count + (machineBallsWhenHardest - spawner.count) * Difficulty);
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
