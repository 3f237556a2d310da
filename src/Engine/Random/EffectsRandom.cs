using System.Numerics;
using System.Runtime.CompilerServices;
using Pebblix.Engine.Hosting;

namespace Pebblix.Engine.Random;

/// <summary>
/// The random stream of looks alone: splashes, UI particles, idle pauses. Kept apart from
/// <see cref="GameRandom"/>, which level generation re-seeds and play draws from, so a cosmetic
/// draw more or less (fewer particles, another screen) never changes a level or how it plays.
/// Main thread only.
/// </summary>
public static class EffectsRandom
{
    public const int ResetSeed = 1;

    public static RandomGenerator Generator { get; } = new();

    public static void InitState(int seed) => Generator.InitState(seed);

    public static int Range(int minInclusive, int maxExclusive) => Generator.Range(minInclusive, maxExclusive);
    public static float Range(float minInclusive, float maxInclusive) => Generator.Range(minInclusive, maxInclusive);
    public static float Value => Generator.Value;
    public static Vector2 InsideUnitCircle => Generator.InsideUnitCircle;

#pragma warning disable CA2255 // the engine's static state must be hooked before the first reset runs
    [ModuleInitializer]
    internal static void HookReset() => EngineRuntime.Resetting += () => InitState(ResetSeed);
#pragma warning restore CA2255
}
