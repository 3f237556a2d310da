using System.Numerics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.UI;

/// <summary>The state of one touch as the UI sees it; handed to every pointer handler.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    /// <summary>Screen pixels from the bottom left.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous frame, pixels.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the touch came down.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object that took the press (a down or click handler), or null.</summary>
    public SceneObject PointerPress { get; internal set; }
    /// <summary>The object hit when the touch came down, before handlers were looked up.</summary>
    public SceneObject RawPointerPress { get; internal set; }
    /// <summary>The click handler under the press.</summary>
    public SceneObject PointerClick { get; internal set; }
    /// <summary>The object receiving drag events, or null.</summary>
    public SceneObject PointerDrag { get; internal set; }
    /// <summary>The object the touch is over now.</summary>
    public SceneObject PointerEnter { get; internal set; }
    public UIRaycastHit PointerCurrentRaycast { get; internal set; }
    public UIRaycastHit PointerPressRaycast { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>Still able to become a click (no drag has taken it over).</summary>
    public bool EligibleForClick { get; internal set; }
    /// <summary>Set by a handler to tell others the event is dealt with.</summary>
    public bool Used { get; set; }
    /// <summary>Objects the touch is over, innermost first (for enter/exit).</summary>
    internal readonly List<SceneObject> hovered = new();

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;
    public void Use() => Used = true;

    public override string ToString() => $"Pointer {PointerId} at {Position} (press {PointerPress?.Name}, drag {PointerDrag?.Name}, dragging {Dragging})";
}
