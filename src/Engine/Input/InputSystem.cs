/*
 * Turns polled snapshots into touch phases and button and key edges by keeping this frame's state
 * beside the last one's. BeginFrame clears the snapshot, polls the source, then updates touches,
 * mouse, scroll and keys. Touches must come before the mouse, because without a real mouse the
 * pointer is derived from finger 0's finished touch. The instance joins the frame loop when it is
 * first created, and the static Input class reads its results.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Pebblix.Engine.Frames;

namespace Pebblix.Engine.Input;

/// <summary>
/// Samples the source at the very start of each frame and derives touch phases, mouse and key edges from
/// the previous frame. Touches keep the order in which they began.
/// </summary>
internal sealed class InputSystem : FrameSystem
{
    /// <summary>Seconds and pixels within which a new touch counts as a repeated tap.</summary>
    const float TapInterval = 0.5f, TapDistance = 40f;

    static InputSystem _instance;

#pragma warning disable CA2255 // in the loop from the first frame of the process, as in every later one
    [ModuleInitializer]
    internal static void RegisterOnLoad() => _ = Instance;
#pragma warning restore CA2255

    public static InputSystem Instance
    {
        get
        {
            if (_instance == null)
            {
                _instance = new InputSystem();
                FrameLoop.AddSystem(_instance);
            }
            return _instance;
        }
    }

    public override int Order => -10000;

    /// <summary>
    /// May be null; the snapshot then stays empty and everything held is released.
    /// </summary>
    public IInputSource Source;
    readonly InputSnapshot _snapshot = new();
    /// <summary>
    /// The two lists trade places every frame, so a caller that wants to keep touches must copy
    /// them out of Touches.
    /// </summary>
    List<Touch> _touches = new(8), _previous = new(8);
    /// <summary>
    /// Entry k is set when raw pointer k continued a touch of the previous frame; those left unset
    /// may begin new ones.
    /// </summary>
    bool[] _used = new bool[8];
    readonly bool[] _mouse = new bool[InputSnapshot.MouseButtonCount], _mousePrev = new bool[InputSnapshot.MouseButtonCount];
    bool[] _keys = new bool[InputSnapshot.KeyCount], _keysPrev = new bool[InputSnapshot.KeyCount];
    readonly Dictionary<int, (double time, Vector2 pos, int count)> _lastTap = new();

    public IReadOnlyList<Touch> Touches => _touches;
    public Vector2 MousePosition { get; private set; }
    public bool MousePresent { get; private set; }
    public float MouseScrollDelta { get; private set; }

    public override void BeginFrame()
    {
        _snapshot.Clear();
        // A source that throws halfway may have filled part of the snapshot. Clearing it makes the
        // frame read as nothing held, so touches end and keys go up.
        try { Source?.Poll(_snapshot); }
        catch (Exception e) { Logging.Log.Error($"Input source {Source.GetType().Name} failed: {e.Message}"); _snapshot.Clear(); }
        UpdateTouches();
        UpdateMouse();
        MouseScrollDelta = _snapshot.ScrollDelta;
        (_keys, _keysPrev) = (_keysPrev, _keys);
        // After the swap _keys holds the older array, which is overwritten whole.
        Array.Copy(_snapshot.keys, _keys, _keys.Length);
    }

    void UpdateTouches()
    {
        (_touches, _previous) = (_previous, _touches);
        _touches.Clear();
        var raw = _snapshot.Pointers;
        if (_used.Length < raw.Count) _used = new bool[raw.Count * 2];
        Array.Clear(_used, 0, raw.Count);
        float dt = Time.UnscaledDeltaTime;

        foreach (var t in _previous)
        {
            // An ended or canceled touch was shown for one frame and is dropped here. If its
            // finger is down again, it starts as a new touch.
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            int k = Find(raw, t.FingerId);
            if (k < 0)
            {
                _touches.Add(t with { Phase = TouchPhase.Ended, DeltaPosition = Vector2.Zero, DeltaTime = dt });
                // Remembers the lift for tap counting; a canceled touch does not get here.
                _lastTap[t.FingerId] = (Time.RealTimeExact, t.Position, t.TapCount);
                continue;
            }
            _used[k] = true;
            var p = raw[k];
            // Cancel wins over movement, and positions are compared exactly, so the smallest shift
            // counts as Moved.
            var phase = p.Canceled ? TouchPhase.Canceled : p.Position != t.Position ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches.Add(t with { Phase = phase, Position = p.Position, DeltaPosition = p.Position - t.Position, DeltaTime = dt });
        }
        for (int k = 0; k < raw.Count; k++)
        {
            if (_used[k] || raw[k].Canceled) continue;
            var p = raw[k];
            if (Contains(_touches, p.FingerId)) continue; // the same finger reported twice
            int taps = 1;
            // Time runs from the last lift to this press. After a lift with count 1 at 10.0 s, a
            // press at 10.3 s and 25 pixels away gets 2; at 10.6 s it gets 1.
            if (_lastTap.TryGetValue(p.FingerId, out var last) && Time.RealTimeExact - last.time <= TapInterval
                && Vector2.Distance(last.pos, p.Position) <= TapDistance)
                taps = last.count + 1;
            _touches.Add(new Touch { FingerId = p.FingerId, Phase = TouchPhase.Began, Position = p.Position, TapCount = taps });
        }
    }

    static int Find(List<PointerSample> raw, int id)
    {
        // The first match wins when a finger is reported twice.
        for (int i = 0; i < raw.Count; i++) if (raw[i].FingerId == id) return i;
        return -1;
    }

    static bool Contains(List<Touch> touches, int id)
    {
        foreach (var t in touches) if (t.FingerId == id) return true;
        return false;
    }

    void UpdateMouse()
    {
        // Must run before _mouse is overwritten, or no edge would ever show.
        Array.Copy(_mouse, _mousePrev, _mouse.Length);
        if (_snapshot.HasMouse)
        {
            MousePresent = true;
            MousePosition = _snapshot.MousePosition;
            Array.Copy(_snapshot.mouseButtons, _mouse, _mouse.Length);
            return;
        }
        // Fed by touches: the primary pointer is finger 0.
        MousePresent = false;
        Array.Clear(_mouse);
        // With no finger 0 the position keeps its last value. On the Ended frame the button is
        // already up, so its release is seen at the lift position.
        foreach (var t in _touches)
        {
            if (t.FingerId != 0) continue;
            MousePosition = t.Position;
            _mouse[0] = t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        }
    }

    /// <summary>
    /// The unsigned cast turns a negative index into a huge one, so one comparison rejects both
    /// ends.
    /// </summary>
    public bool MouseButton(int b) => (uint)b < _mouse.Length && _mouse[b];
    public bool MouseButtonDown(int b) => (uint)b < _mouse.Length && _mouse[b] && !_mousePrev[b];
    public bool MouseButtonUp(int b) => (uint)b < _mouse.Length && !_mouse[b] && _mousePrev[b];

    public bool KeyHeld(Key k) => (uint)k < (uint)_keys.Length && _keys[(int)k];
    public bool KeyDown(Key k) => (uint)k < (uint)_keys.Length && _keys[(int)k] && !_keysPrev[(int)k];
    public bool KeyUp(Key k) => (uint)k < (uint)_keys.Length && !_keys[(int)k] && _keysPrev[(int)k];

    public bool AnyKey
    {
        get
        {
            // Starts at 1, so key value 0 does not count as a key.
            for (int i = 1; i < _keys.Length; i++) if (_keys[i]) return true;
            for (int b = 0; b < _mouse.Length; b++) if (_mouse[b]) return true;
            return false;
        }
    }

    public bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < _keys.Length; i++) if (_keys[i] && !_keysPrev[i]) return true;
            for (int b = 0; b < _mouse.Length; b++) if (MouseButtonDown(b)) return true;
            return false;
        }
    }

    /// <summary>
    /// Clears both current and previous state, so no release edges follow. Source stays set, and
    /// whatever it still reports as held counts as newly pressed next frame.
    /// </summary>
    public override void Reset()
    {
        _touches.Clear(); _previous.Clear(); _lastTap.Clear();
        Array.Clear(_mouse); Array.Clear(_mousePrev); Array.Clear(_keys); Array.Clear(_keysPrev);
        MousePosition = Vector2.Zero;
        MousePresent = false;
        MouseScrollDelta = 0f;
    }
}
