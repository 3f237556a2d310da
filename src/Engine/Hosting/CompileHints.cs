using Pebblix.Engine.Hosting;
using System.Runtime.CompilerServices;

namespace Pebblix.Engine.Hosting;

/// <summary>How the hot loops of digging and physics ask to be compiled.</summary>
public static class CompileHints
{
    /// <summary>
    /// For methods that first run in the frames of a level build and the first cuts. Compiled just in
    /// time, they are optimised from the first call (no slow first tier, no recompiles mid-loop). In a
    /// ReadyToRun build the same request would keep them out of the precompiled image and leave them to
    /// the JIT in that very frame, so there they ask for nothing.
    /// </summary>
#if READY_TO_RUN
    public const MethodImplOptions HotPath = 0;
#else
    public const MethodImplOptions HotPath = MethodImplOptions.AggressiveOptimization;
#endif
}
