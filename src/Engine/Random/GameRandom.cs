using System.Numerics;
using System.Runtime.CompilerServices;
using Pebblix.Engine.Hosting;

namespace Pebblix.Engine.Random;

/// <summary>
/// The game's global random stream (see <see cref="RandomGenerator"/> for the algorithm). Seeded from the
/// clock when the engine loads; an engine reset reseeds it with <see cref="ResetSeed"/> so tests replay
/// exactly, and a host that wants a fresh stream after its reset calls <see cref="Randomize"/>.
/// Main thread only.
/// </summary>
public static class GameRandom
{
    public const int ResetSeed = 0;

    public static RandomGenerator Generator { get; } = new();

    public const int EffectsResetSeed = 1;

    /// <summary>
    /// The stream of looks alone: splashes, UI particles, idle pauses. Kept apart from the main stream,
    /// which level generation re-seeds and play draws from, so a cosmetic draw more or less (fewer
    /// particles, another screen) never changes a level or how it plays.
    /// </summary>
    public static RandomGenerator Effects { get; } = new();

    public static void InitState(int seed) => Generator.InitState(seed);

    /// <summary>Reseeds from the clock.</summary>
    public static void Randomize() => Generator.InitState(RandomGenerator.ClockSeed());

    public static RandomState State { get => Generator.State; set => Generator.State = value; }

    public static int Range(int minInclusive, int maxExclusive) => Generator.Range(minInclusive, maxExclusive);
    public static float Range(float minInclusive, float maxInclusive) => Generator.Range(minInclusive, maxInclusive);
    public static float Value => Generator.Value;
    public static Vector2 InsideUnitCircle => Generator.InsideUnitCircle;

#pragma warning disable CA2255 // the engine's static state must be hooked before the first reset runs
    [ModuleInitializer]
    internal static void HookReset() => EngineRuntime.Resetting += () =>
    {
        InitState(ResetSeed);
        Effects.InitState(EffectsResetSeed);
    };
#pragma warning restore CA2255
}
