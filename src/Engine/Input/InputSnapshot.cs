using System.Numerics;

namespace Pebblix.Engine.Input;

/// <summary>
/// The raw state a source reports once per frame: the fingers down, the mouse and the keys held.
/// The input system turns consecutive snapshots into phases and edges. Positions are pixels from the bottom left.
/// </summary>
public sealed class InputSnapshot
{
    public const int MouseButtonCount = 3;
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;

    public List<PointerSample> Pointers { get; } = new(8);
    /// <summary>Set when the source has a real mouse; otherwise the mouse follows finger 0.</summary>
    public bool HasMouse { get; set; }
    public Vector2 MousePosition { get; set; }
    /// <summary>Wheel notches turned since the last poll; positive away from the user.</summary>
    public float ScrollDelta { get; set; }
    internal readonly bool[] mouseButtons = new bool[MouseButtonCount];
    internal readonly bool[] keys = new bool[KeyCount];

    public void AddPointer(int fingerId, Vector2 position, bool canceled = false) => Pointers.Add(new PointerSample(fingerId, position, canceled));

    public void SetMouseButton(int button, bool down)
    {
        if ((uint)button < MouseButtonCount) mouseButtons[button] = down;
    }

    public void SetKey(Key key, bool down)
    {
        if ((uint)key < (uint)KeyCount) keys[(int)key] = down;
    }

    public void Clear()
    {
        Pointers.Clear();
        HasMouse = false;
        MousePosition = Vector2.Zero;
        ScrollDelta = 0f;
        Array.Clear(mouseButtons);
        Array.Clear(keys);
    }
}
