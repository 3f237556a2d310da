using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;

namespace Pebblix.Tests;

/// <summary>A headless host and a sink holding what the test logs; both go when the test ends.</summary>
public abstract class HostWithLog : IDisposable
{
    protected HeadlessHost Host { get; } = new();
    protected MemoryLogSink Sink { get; } = new();

    protected HostWithLog() => Log.AddSink(Sink);

    public virtual void Dispose()
    {
        Log.RemoveSink(Sink);
        Host.Dispose();
    }
}
