namespace Pebblix.Engine.Signals;

/// <summary>What every signal shares, whatever its payload; the hub clears signals through it.</summary>
public abstract class SignalBase
{
    public abstract int ListenerCount { get; }
    public abstract void RemoveAllListeners();
    protected string Name => GetType().Name;
}
