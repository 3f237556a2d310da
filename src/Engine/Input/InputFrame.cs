/*
 * Copies a snapshot's values into storage of its own, so the frame stays valid after the snapshot
 * is cleared and polled again. From captures and ApplyTo writes back; RecordingInputSource uses
 * the first and ReplayInputSource the second. The screen size is read from Screen at capture, and
 * ApplyTo leaves restoring it to the caller. Frames compare by content, not by reference.
 */
using System.Numerics;
using Pebblix.Engine.Hosting;

namespace Pebblix.Engine.Input;

/// <summary>
/// One frame of input as a source reported it, with the screen size it was measured against, so a
/// recording can hand the same frame to the input system again.
/// </summary>
public sealed class InputFrame : IEquatable<InputFrame>
{
    public PointerSample[] Pointers = Array.Empty<PointerSample>();
    public bool HasMouse;
    public Vector2 MousePosition;
    /// <summary>Bit b set: mouse button b held.</summary>
    public int MouseButtons;
    public Key[] Keys = Array.Empty<Key>();
    public float Scroll;
    public int ScreenWidth, ScreenHeight;

    public static InputFrame From(InputSnapshot s)
    {
        var f = new InputFrame
        {
            Pointers = s.Pointers.ToArray(),
            HasMouse = s.HasMouse,
            MousePosition = s.MousePosition,
            Scroll = s.ScrollDelta,
            ScreenWidth = Screen.Width,
            ScreenHeight = Screen.Height,
        };
        // Packs the buttons into one integer: buttons 0 and 2 held give 1 | 4 = 5.
        for (int b = 0; b < InputSnapshot.MouseButtonCount; b++) if (s.mouseButtons[b]) f.MouseButtons |= 1 << b;
        List<Key> keys = null;
        // Collecting in ascending key order lets Equals compare item by item. Key value 0 is
        // skipped.
        for (int k = 1; k < s.keys.Length; k++)
            if (s.keys[k]) (keys ??= new List<Key>()).Add((Key)k);
        if (keys != null) f.Keys = keys.ToArray();
        return f;
    }

    public void ApplyTo(InputSnapshot s)
    {
        // Pointers are appended and keys only switched on, so the snapshot must arrive cleared or
        // older input would stay in it.
        foreach (var p in Pointers) s.Pointers.Add(p);
        s.HasMouse = HasMouse;
        s.MousePosition = MousePosition;
        s.ScrollDelta = Scroll;
        for (int b = 0; b < InputSnapshot.MouseButtonCount; b++) s.SetMouseButton(b, (MouseButtons & (1 << b)) != 0);
        foreach (var k in Keys) s.SetKey(k, true);
    }

    public bool Equals(InputFrame o)
    {
        if (o is null) return false;
        if (HasMouse != o.HasMouse || MousePosition != o.MousePosition || MouseButtons != o.MouseButtons || Scroll != o.Scroll
            || ScreenWidth != o.ScreenWidth || ScreenHeight != o.ScreenHeight
            || Pointers.Length != o.Pointers.Length || Keys.Length != o.Keys.Length) return false;
        for (int i = 0; i < Pointers.Length; i++)
        {
            var a = Pointers[i]; var b = o.Pointers[i];
            if (a.FingerId != b.FingerId || a.Position != b.Position || a.Canceled != b.Canceled) return false;
        }
        for (int i = 0; i < Keys.Length; i++) if (Keys[i] != o.Keys[i]) return false;
        return true;
    }

    public override bool Equals(object obj) => obj is InputFrame f && Equals(f);
    /// <summary>
    /// Leaves out some compared fields, which only costs collisions. The fields are mutable, so a
    /// frame must not change while a hash table holds it.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Pointers.Length, MousePosition, MouseButtons, Keys.Length, ScreenWidth, ScreenHeight);
}
