using System.Numerics;

namespace Pebblix.Engine.Input;

/// <summary>
/// The frame's input, sampled once at its start: the touch list, the primary pointer (mouse button 0,
/// which follows finger 0 when the source has only touches) and the keyboard. Screen positions are pixels
/// from the bottom left.
/// </summary>
public static class Input
{
    static InputSystem Sys => InputSystem.Instance;

    /// <summary>The source polled every frame (the window, or a script in tests).</summary>
    public static IInputSource Source => Sys.Source;

    public static void SetSource(IInputSource source) => Sys.Source = source;

    public static int TouchCount => Sys.Touches.Count;
    public static IReadOnlyList<Touch> Touches => Sys.Touches;

    public static Touch GetTouch(int index)
    {
        var touches = Sys.Touches;
        if ((uint)index >= (uint)touches.Count) throw new ArgumentOutOfRangeException(nameof(index), $"Touch {index} of {touches.Count}");
        return touches[index];
    }

    public static bool TouchSupported => true;

    /// <summary>Pixels from the bottom left; the last known place when nothing is down.</summary>
    public static Vector2 MousePosition => Sys.MousePosition;
    /// <summary>The source has a real mouse (not only fingers).</summary>
    public static bool MousePresent => Sys.MousePresent;
    /// <summary>Wheel notches turned this frame; positive away from the user (up).</summary>
    public static float MouseScrollDelta => Sys.MouseScrollDelta;

    public static bool GetMouseButton(int button) => Sys.MouseButton(button);
    public static bool GetMouseButtonDown(int button) => Sys.MouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => Sys.MouseButtonUp(button);

    public static bool GetKey(Key key) => Sys.KeyHeld(key);
    public static bool GetKeyDown(Key key) => Sys.KeyDown(key);
    public static bool GetKeyUp(Key key) => Sys.KeyUp(key);

    /// <summary>A key or mouse button is held.</summary>
    public static bool AnyKey => Sys.AnyKey;
    /// <summary>A key or mouse button went down this frame.</summary>
    public static bool AnyKeyDown => Sys.AnyKeyDown;
}
