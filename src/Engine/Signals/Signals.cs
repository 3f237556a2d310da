using System.Runtime.CompilerServices;
using Pebblix.Engine.Hosting;

namespace Pebblix.Engine.Signals;

/// <summary>The game's signal hub: <c>Signals.Get&lt;StarCountChanged&gt;().Dispatch(stars)</c>. Main thread only.</summary>
public static class Signals
{
    public static SignalHub Hub { get; private set; } = new();

    public static T Get<T>() where T : class, new() => Hub.Get<T>();

    /// <summary>Forgets every signal and its handlers (a new game or a new test).</summary>
    public static void Reset() => Hub.Clear();

#pragma warning disable CA2255 // the engine's static state must be hooked before the first reset runs
    [ModuleInitializer]
    internal static void HookReset() => EngineRuntime.Resetting += Reset;
#pragma warning restore CA2255
}
