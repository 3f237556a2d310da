namespace Pebblix.Game.Levels;

/// <summary>
/// How much a generated level asks of the player, from 0 (gentle) to 1 (the hardest), worked out from
/// the level's index alone so that a level is the same on every run. It climbs from the end of the
/// hand-made levels to <see cref="RampTo"/> and stays high after that; within every ten levels two are
/// breathers and one a peak, so the way up is a slope with rests, not a wall.
/// </summary>
public static class LevelDifficulty
{
    /// <summary>Up to this index levels are as gentle as they come.</summary>
    public const int RampFrom = 30;
    /// <summary>From this index on the ramp is at its top.</summary>
    public const int RampTo = 300;

    // Index % 10 → how hard this level is against the ramp: 4 and 9 are breathers, 7 a peak.
    static readonly float[] Cycle = { 1f, 0.9f, 1.05f, 1.1f, 0.45f, 1f, 1.1f, 1.25f, 0.95f, 0.5f };

    public static float For(int index)
    {
        if (index <= RampFrom) return 0f;
        float ramp = Math.Clamp((index - RampFrom) / (float)(RampTo - RampFrom), 0f, 1f);
        // Faster at first, so the levels right after the hand-made ones already ask a little more.
        ramp = MathF.Pow(ramp, 0.65f);
        return Math.Clamp(ramp * Cycle[index % Cycle.Length], 0f, 1f);
    }

    /// <summary>True for the breathers: levels markedly easier than the ramp around them.</summary>
    public static bool IsBreather(int index) => index > RampFrom && Cycle[index % Cycle.Length] < 0.75f;

    /// <summary>
    /// A number in [0, 1) fixed by the level index and a salt (a chunk's place in the stack, a gate's
    /// place in its chunk): the same on every run, and drawing nothing from the game's random stream.
    /// </summary>
    public static float Scatter(int index, int salt)
    {
        unchecked
        {
            uint h = (uint)index * 0x9E3779B1u ^ (uint)salt * 0x85EBCA77u;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            h ^= h >> 15;
            return (h >> 8) / 16777216f;
        }
    }
}
