namespace Pebblix.Engine.Input;

/// <summary>
/// Every press and release of a window's mouse buttons and keys, in the order they happened, handed to
/// the frames one change per button or key a frame. A click or key tap that begins and ends between two
/// frames is still seen: pressed in one frame, released in the next. Changes of different buttons and
/// keys keep their order too (a key tapped before a click is handled before it).
/// The window's callbacks report changes as they come; once a frame the window's own state is compared,
/// so a change no callback reported is not lost either.
/// </summary>
public sealed class PressQueue
{
    /// <summary>Mouse buttons are targets 0..2; keys follow.</summary>
    const int KeyBase = InputSnapshot.MouseButtonCount;

    readonly List<(int target, bool down)> _queue = new();
    readonly bool[] _reported = new bool[KeyBase + InputSnapshot.KeyCount];
    readonly bool[] _queued = new bool[KeyBase + InputSnapshot.KeyCount];
    readonly bool[] _changed = new bool[KeyBase + InputSnapshot.KeyCount];

    /// <summary>Changes not yet handed to a frame.</summary>
    public int PendingCount => _queue.Count;

    public void MouseButtonChanged(int button, bool down)
    {
        if ((uint)button < KeyBase) Add(button, down);
    }

    public void KeyChanged(Key key, bool down)
    {
        if ((uint)key < (uint)InputSnapshot.KeyCount && key != default) Add(KeyBase + (int)key, down);
    }

    /// <summary>A key the window says went down since the last frame (it may be up again already).</summary>
    public void KeyTapped(Key key, bool heldNow)
    {
        KeyChanged(key, true);
        if (!heldNow) KeyChanged(key, false);
    }

    void Add(int target, bool down)
    {
        // A repeat of the state already queued changes nothing.
        if (_queued[target] == down) return;
        _queued[target] = down;
        _queue.Add((target, down));
    }

    /// <summary>
    /// Catches up with what the window holds now (<paramref name="buttonHeld"/>, <paramref name="keyHeld"/>),
    /// then takes this frame's changes. Afterwards <see cref="IsDown(int)"/> and <see cref="IsDown(Key)"/>
    /// answer for this frame.
    /// </summary>
    public void Advance(Func<int, bool> buttonHeld, Func<Key, bool> keyHeld)
    {
        for (int b = 0; b < KeyBase; b++) Reconcile(b, buttonHeld?.Invoke(b) ?? false);
        for (int k = 1; k < InputSnapshot.KeyCount; k++) Reconcile(KeyBase + k, keyHeld?.Invoke((Key)k) ?? false);

        Array.Clear(_changed);
        int taken = 0;
        for (; taken < _queue.Count; taken++)
        {
            var (target, down) = _queue[taken];
            if (_changed[target]) break; // the rest waits for the next frame, in order
            _changed[target] = true;
            _reported[target] = down;
        }
        _queue.RemoveRange(0, taken);
    }

    // Callbacks and the window's state agree once every queued change is in; a change no callback
    // reported shows as a difference between them.
    void Reconcile(int target, bool held)
    {
        if (_queued[target] != held && !Pending(target)) Add(target, held);
    }

    bool Pending(int target)
    {
        foreach (var (t, _) in _queue) if (t == target) return true;
        return false;
    }

    public bool IsDown(int button) => (uint)button < KeyBase && _reported[button];
    public bool IsDown(Key key) => (uint)key < (uint)InputSnapshot.KeyCount && _reported[KeyBase + (int)key];

    /// <summary>Writes this frame's buttons and keys into <paramref name="snapshot"/>.</summary>
    public void Fill(InputSnapshot snapshot)
    {
        for (int b = 0; b < KeyBase; b++) snapshot.SetMouseButton(b, _reported[b]);
        for (int k = 1; k < InputSnapshot.KeyCount; k++) if (_reported[KeyBase + k]) snapshot.SetKey((Key)k, true);
    }
}
