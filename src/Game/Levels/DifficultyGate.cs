using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Levels;

/// <summary>
/// Marks a part of a chunk (a hazard beside a pocket, a second bomb) that only harder generated levels
/// keep: it stays when the level's difficulty reaches <see cref="minDifficulty"/>, give or take
/// <see cref="spread"/>, so that the same chunk hardens gradually over the levels rather than all at once.
/// A gated part must never block the chunk's openings nor hold balls or teleports: what it adds is a
/// danger the player can dig around.
/// </summary>
public class DifficultyGate : Component
{
    public float minDifficulty = 0.5f;
    /// <summary>Width of the band of difficulty over which the part comes in, from level to level.</summary>
    public float spread = 0.2f;

    /// <summary>Whether this part belongs in a level of <paramref name="difficulty"/>; <paramref name="scatter"/> is in [0, 1).</summary>
    public bool Keeps(float difficulty, float scatter) =>
        difficulty > 0f && difficulty >= minDifficulty + (scatter - 0.5f) * spread;
}
