using System.Runtime.CompilerServices;
using Pebblix.Engine.Hosting;

namespace Pebblix.Engine.Tweens;

/// <summary>
/// The player's reduced-motion choice, read by the effects: interface tweens run shorter and particle
/// effects emit fewer particles. Gameplay motion (obstacles, balls) never reads it.
/// </summary>
public static class Motion
{
    /// <summary>Share of an interface tween's length that remains with reduced motion.</summary>
    public const float ReducedDurationScale = 0.4f;
    /// <summary>One particle in this many is emitted with reduced motion.</summary>
    public const int ReducedParticleDivisor = 3;

    public static bool Reduced { get; set; }

    /// <summary>The length an interface tween of <paramref name="seconds"/> gets.</summary>
    public static float Duration(float seconds) => Reduced ? seconds * ReducedDurationScale : seconds;

    /// <summary>The particles an effect asking for <paramref name="count"/> emits (at least one when it asked for any).</summary>
    public static int Particles(int count) => !Reduced || count <= 0 ? count : Math.Max(1, count / ReducedParticleDivisor);

#pragma warning disable CA2255 // the engine's static state must be hooked before the first reset runs
    [ModuleInitializer]
    internal static void HookReset() => EngineRuntime.Resetting += () => Reduced = false;
#pragma warning restore CA2255
}
