using System.Numerics;

namespace Pebblix.Engine.Input;

/// <summary>
/// Input played by a test. Calls are queued and taken at the next frames' polls, at most one change per
/// finger (and per key) a frame, so Down then Up before stepping still shows a Began frame and then an
/// Ended frame. Positions are screen pixels from the bottom left.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    enum OpKind { Down, Move, Up, Cancel, Press, Release }

    readonly struct Op
    {
        public readonly OpKind Kind;
        public readonly int Target; // finger id, or key
        public readonly Vector2 Position;
        public Op(OpKind kind, int target, Vector2 position) { Kind = kind; Target = target; Position = position; }
        public bool IsKey => Kind is OpKind.Press or OpKind.Release;
    }

    readonly List<Op> _queue = new();
    readonly List<PointerSample> _down = new();
    readonly HashSet<Key> _keys = new();
    readonly List<(bool key, int target)> _changedThisPoll = new();
    float _scroll;

    /// <summary>Changes not yet taken by a frame.</summary>
    public int PendingCount => _queue.Count;

    public void Down(int finger, Vector2 position) => _queue.Add(new Op(OpKind.Down, finger, position));
    /// <summary>Moves a finger that is down (a finger that is up comes down there).</summary>
    public void Move(int finger, Vector2 position) => _queue.Add(new Op(OpKind.Move, finger, position));
    public void Up(int finger) => _queue.Add(new Op(OpKind.Up, finger, default));
    /// <summary>The system takes the touch away: one Canceled frame, then it is gone.</summary>
    public void Cancel(int finger) => _queue.Add(new Op(OpKind.Cancel, finger, default));
    /// <summary>Turns the wheel by <paramref name="notches"/> at the next frame (positive is up).</summary>
    public void Scroll(float notches) => _scroll += notches;
    public void Press(Key key) => _queue.Add(new Op(OpKind.Press, (int)key, default));
    public void Release(Key key) => _queue.Add(new Op(OpKind.Release, (int)key, default));

    /// <summary>Lifts every finger and releases every key at the next frame.</summary>
    public void ReleaseAll()
    {
        foreach (var p in _down) Up(p.FingerId);
        foreach (var k in _keys) Release(k);
    }

    public bool IsDown(int finger)
    {
        foreach (var p in _down) if (p.FingerId == finger) return true;
        return false;
    }

    /// <summary>
    /// A drag as frame steps: each item queues one frame's change (down at <paramref name="from"/>,
    /// <paramref name="frames"/> moves ending at <paramref name="to"/>, then up); step one frame per item.
    /// </summary>
    public IEnumerable<int> Drag(int finger, Vector2 from, Vector2 to, int frames)
    {
        frames = Math.Max(1, frames);
        Down(finger, from);
        yield return 0;
        for (int i = 1; i <= frames; i++)
        {
            Move(finger, Vector2.Lerp(from, to, (float)i / frames));
            yield return i;
        }
        Up(finger);
        yield return frames + 1;
    }

    public void Poll(InputSnapshot snapshot)
    {
        _changedThisPoll.Clear();
        int taken = 0;
        for (; taken < _queue.Count; taken++)
        {
            var op = _queue[taken];
            var mark = (op.IsKey, op.Target);
            if (_changedThisPoll.Contains(mark)) break; // keep order: the rest waits for the next frame
            _changedThisPoll.Add(mark);
            Apply(op);
        }
        _queue.RemoveRange(0, taken);

        for (int i = 0; i < _down.Count; i++) snapshot.Pointers.Add(_down[i]);
        // A canceled finger is reported once.
        _down.RemoveAll(static p => p.Canceled);
        foreach (var k in _keys) snapshot.SetKey(k, true);
        snapshot.ScrollDelta = _scroll;
        _scroll = 0f;
    }

    int IndexOf(int finger)
    {
        for (int k = 0; k < _down.Count; k++) if (_down[k].FingerId == finger) return k;
        return -1;
    }

    void Apply(Op op)
    {
        int i = IndexOf(op.Target);
        switch (op.Kind)
        {
            case OpKind.Down:
            case OpKind.Move:
                if (i >= 0) _down[i] = new PointerSample(op.Target, op.Position);
                else _down.Add(new PointerSample(op.Target, op.Position));
                break;
            case OpKind.Up:
                if (i >= 0) _down.RemoveAt(i);
                break;
            case OpKind.Cancel:
                if (i >= 0) _down[i] = _down[i] with { Canceled = true };
                break;
            case OpKind.Press: _keys.Add((Key)op.Target); break;
            case OpKind.Release: _keys.Remove((Key)op.Target); break;
        }
    }
}
