namespace Pebblix.Engine.Signals;

/// <summary>
/// A notification with two values: <c>public sealed class PowerUpAmountChanged : Signal&lt;PowerUpType, int&gt; { }</c>.
/// Same dispatch rules as <see cref="Signal"/>.
/// </summary>
public abstract class Signal<T1, T2> : SignalBase
{
    static readonly Action<Action<T1, T2>, (T1, T2)> Invoke = (h, v) => h(v.Item1, v.Item2);
    readonly ListenerList<Action<T1, T2>> _listeners = new();

    public override int ListenerCount => _listeners.Count;
    public void AddListener(Action<T1, T2> handler) => _listeners.Add(handler);
    public void RemoveListener(Action<T1, T2> handler) => _listeners.Remove(handler);
    public bool HasListener(Action<T1, T2> handler) => _listeners.Contains(handler);
    public override void RemoveAllListeners() => _listeners.Clear();
    public void Dispatch(T1 first, T2 second) => _listeners.Dispatch(Invoke, (first, second), Name);
}
