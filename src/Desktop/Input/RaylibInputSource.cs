using System.Numerics;
using Pebblix.Engine.Input;
using Raylib_cs;
using EngineKey = Pebblix.Engine.Input.Key;

namespace Pebblix.Desktop.Input;

/// <summary>
/// The window's input: touch points when the screen reports them, else the left mouse button as finger 0;
/// the mouse and the keys. Positions are turned into pixels from the bottom left of the letterboxed view.
/// Presses and releases go through a <see cref="PressQueue"/>, so one shorter than a frame is not lost.
/// </summary>
internal sealed class RaylibInputSource : IInputSource, IDisposable
{
    static readonly (KeyboardKey rl, EngineKey key)[] Keys = BuildKeys();
    readonly Func<Viewport> _viewport;
    readonly Func<float> _renderScale;

    static readonly Dictionary<KeyboardKey, EngineKey> KeyOf = BuildKeyOf();
    static readonly Dictionary<EngineKey, KeyboardKey[]> RaylibKeys = Keys.GroupBy(k => k.key).ToDictionary(g => g.Key, g => g.Select(k => k.rl).ToArray());
    readonly PressQueue _presses = new();
    readonly bool _hooked;

    /// <summary>Made once the window is open: the mouse callback needs the window.</summary>
    /// <param name="renderScale">Rendered pixels per view pixel (below 1 when the rendering width is capped).</param>
    public RaylibInputSource(Func<Viewport> viewport, Func<float> renderScale = null)
    {
        _viewport = viewport;
        _renderScale = renderScale ?? (() => 1f);
        _hooked = GlfwMouseHook.Install((button, down) => _presses.MouseButtonChanged(button, down));
        if (!_hooked) Pebblix.Engine.Logging.Log.Info("Mouse buttons are read once a frame; a click shorter than a frame may be missed");
    }

    static Dictionary<KeyboardKey, EngineKey> BuildKeyOf()
    {
        var d = new Dictionary<KeyboardKey, EngineKey>();
        foreach (var (rl, key) in Keys) d[rl] = key;
        return d;
    }

    static bool Held(EngineKey key)
    {
        if (!RaylibKeys.TryGetValue(key, out var rls)) return false;
        foreach (var rl in rls) if (Raylib.IsKeyDown(rl)) return true;
        return false;
    }

    static (KeyboardKey, EngineKey)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, EngineKey)>
        {
            (KeyboardKey.Escape, EngineKey.Escape), (KeyboardKey.Space, EngineKey.Space), (KeyboardKey.Enter, EngineKey.Enter),
            (KeyboardKey.Backspace, EngineKey.Backspace), (KeyboardKey.Tab, EngineKey.Tab),
            (KeyboardKey.Left, EngineKey.Left), (KeyboardKey.Right, EngineKey.Right), (KeyboardKey.Up, EngineKey.Up), (KeyboardKey.Down, EngineKey.Down),
            (KeyboardKey.LeftShift, EngineKey.LeftShift), (KeyboardKey.RightShift, EngineKey.RightShift),
            (KeyboardKey.LeftControl, EngineKey.LeftControl), (KeyboardKey.RightControl, EngineKey.RightControl),
            (KeyboardKey.LeftAlt, EngineKey.LeftAlt), (KeyboardKey.RightAlt, EngineKey.RightAlt),
            (KeyboardKey.Equal, EngineKey.Plus), (KeyboardKey.KpAdd, EngineKey.Plus), (KeyboardKey.Minus, EngineKey.Minus), (KeyboardKey.KpSubtract, EngineKey.Minus),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, EngineKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, EngineKey.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, EngineKey.F1 + i));
        return list.ToArray();
    }

    public void Poll(InputSnapshot snapshot)
    {
        var vp = _viewport();
        float scale = _renderScale();
        Vector2 ToView(Vector2 window) => vp.ToView(window) * scale;
        var mouse = ToView(Raylib.GetMousePosition());
        // Keys raylib queued as pressed since the last frame, even those already up again.
        for (int rl = Raylib.GetKeyPressed(); rl != 0; rl = Raylib.GetKeyPressed())
            if (KeyOf.TryGetValue((KeyboardKey)rl, out var key)) _presses.KeyTapped(key, Held(key));
        _presses.Advance(b => Raylib.IsMouseButtonDown((MouseButton)b), Held);

        snapshot.HasMouse = true;
        snapshot.MousePosition = mouse;
        _presses.Fill(snapshot);
        snapshot.ScrollDelta = Raylib.GetMouseWheelMove();

        int touches = Raylib.GetTouchPointCount();
        // On desktop raylib reports the pressed mouse as one touch point; real touch screens report more.
        if (touches > 1)
        {
            for (int i = 0; i < touches; i++)
                snapshot.AddPointer(Raylib.GetTouchPointId(i), ToView(Raylib.GetTouchPosition(i)));
        }
        else if (_presses.IsDown(0))
        {
            snapshot.AddPointer(0, mouse);
        }
    }

    public void Dispose() { if (_hooked) GlfwMouseHook.Uninstall(); }
}
