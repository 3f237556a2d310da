namespace Pebblix.Engine.Signals;

/// <summary>
/// A notification without payload. Declare one per kind: <c>public sealed class LevelSpawned : Signal { }</c>,
/// reach it with <c>Signals.Get&lt;LevelSpawned&gt;()</c>. Dispatch calls the handlers synchronously in the
/// order they subscribed; see <see cref="ListenerList{THandler}"/> for changes made during a dispatch.
/// </summary>
public abstract class Signal : SignalBase
{
    static readonly Action<Action, byte> Invoke = (h, _) => h();
    readonly ListenerList<Action> _listeners = new();

    public override int ListenerCount => _listeners.Count;
    public void AddListener(Action handler) => _listeners.Add(handler);
    public void RemoveListener(Action handler) => _listeners.Remove(handler);
    public bool HasListener(Action handler) => _listeners.Contains(handler);
    public override void RemoveAllListeners() => _listeners.Clear();
    public void Dispatch() => _listeners.Dispatch<byte>(Invoke, 0, Name);
}
