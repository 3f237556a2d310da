using System.Numerics;
using Pebblix.Engine.Input;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.UI;

/// <summary>
/// Turns the frame's touches into UI events and answers UI raycasts.
///
/// Each frame, early (after input is sampled, before Start and Update), every touch of the input's
/// touch list (the mouse arrives there as finger 0) is raycast against the live canvases and
/// the topmost graphic that is a touch target decides where events go. Handlers are looked up from the
/// hit object towards the root; every enabled component of the found object that implements the
/// interface gets the call. A touch coming down sends PointerDown and, where a drag handler exists,
/// InitializePotentialDrag. Moving past <see cref="DragThreshold"/> starts a drag (BeginDrag, then Drag
/// on each move); if the drag goes to another object than the press, the press is released and the
/// click is off. Lifting sends PointerUp to the pressed object, PointerClick when the touch is lifted
/// over the same click handler that took the press and the click was not taken over by a drag, and
/// EndDrag. Enter and exit follow the objects under the touch.
/// </summary>
public static class EventSystem
{
    static readonly Dictionary<int, PointerEventData> _pointers = new();
    static readonly List<UIRaycastHit> _hits = new();
    static readonly List<UIRaycastHit> _canvasHits = new();
    static readonly List<int> _seen = new();
    static readonly List<SceneObject> _chain = new();
    static SceneObject _selected;

    /// <summary>Pixels a touch must travel from where it came down before a drag starts.</summary>
    public static float DragThreshold { get; set; } = 10f;

    /// <summary>When false no touches are processed (raycasts still answer).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>The last pressed interactable control, or null.</summary>
    public static SceneObject CurrentSelected => _selected.IsAlive() ? _selected : null;

    /// <summary>Where the latest touch was, screen pixels from the bottom left.</summary>
    public static Vector2 LastPointerPosition { get; private set; }

    public static void SetSelected(SceneObject obj) => _selected = obj;

    /// <summary>The state of a touch that is down, or null.</summary>
    public static PointerEventData GetPointer(int pointerId) => _pointers.TryGetValue(pointerId, out var d) ? d : null;

    // ----- raycasts -----

    /// <summary>Every touch target under the screen point, topmost first.</summary>
    public static List<UIRaycastHit> RaycastAll(Vector2 screenPoint)
    {
        var list = new List<UIRaycastHit>();
        RaycastAll(screenPoint, list);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> with the touch targets under the point, topmost first.</summary>
    public static void RaycastAll(Vector2 screenPoint, List<UIRaycastHit> results)
    {
        results.Clear();
        var canvases = Canvas.Active;
        // Canvases are listed bottom first; walk them top first.
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = canvases[ci];
            if (!canvas.IsActiveAndEnabled) continue;
            _canvasHits.Clear();
            int depth = ci * 1_000_000;
            Collect(canvas.SceneObject, canvas, screenPoint, true, null, ref depth);
            for (int i = _canvasHits.Count - 1; i >= 0; i--) results.Add(_canvasHits[i]);
        }
        _canvasHits.Clear();
    }

    static void Collect(SceneObject obj, Canvas canvas, Vector2 point, bool blocks, Rect? clip, ref int depth)
    {
        if (!obj.ActiveInHierarchy) return;
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled) blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        var mask = obj.GetComponent<RectMask>();
        if (mask != null && mask.Enabled)
        {
            var r = mask.RectTransform.GetScreenRect();
            clip = clip.HasValue ? clip.Value.Intersect(r) : r;
            if (!clip.Value.Contains(point)) return;
        }
        depth++;
        if (blocks)
        {
            foreach (var c in obj.Components)
            {
                if (c is Graphic g && g.RaycastTarget && g.Enabled && !g.IsDestroyed && g.Raycast(point))
                {
                    _canvasHits.Add(new UIRaycastHit(g, canvas, depth, point));
                    break;
                }
            }
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, canvas, point, blocks, clip, ref depth);
    }

    /// <summary>The topmost touch target under the point, or an invalid hit.</summary>
    public static UIRaycastHit Raycast(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, _hits);
        var hit = _hits.Count > 0 ? _hits[0] : default;
        // A static list: what it kept would hold the scene's objects after the scene is gone.
        _hits.Clear();
        return hit;
    }

    /// <summary>True when any UI touch target is under the screen point.</summary>
    public static bool IsPointerOverUI(Vector2 screenPoint) => Raycast(screenPoint).IsValid;

    // ----- handler look-up and dispatch -----

    /// <summary>The first object from <paramref name="start"/> up the parents with an enabled <typeparamref name="T"/> handler.</summary>
    public static SceneObject GetEventHandler<T>(SceneObject start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
            if (HasHandler<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    static bool HasHandler<T>(SceneObject obj) where T : class
    {
        foreach (var c in obj.Components)
            if (c is T && c.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Calls every enabled <typeparamref name="T"/> handler on the object; false when there was none.</summary>
    public static bool Execute<T>(SceneObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (target == null || target.IsDestroyed) return false;
        bool any = false;
        var comps = target.Components;
        // Handlers may add or remove components; walk a snapshot when there is more than one.
        IReadOnlyList<Component> list = comps.Count == 1 ? comps : comps.ToArray();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            any = true;
            try { call(handler, data); }
            catch (Exception e) { Logging.Log.Error($"{typeof(T).Name} of {c.GetType().Name} on '{c.Name}' failed: {e}"); }
        }
        return any;
    }

    /// <summary>Sends to the first handler up the parents; returns the object that took it.</summary>
    public static SceneObject ExecuteHierarchy<T>(SceneObject start, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var target = GetEventHandler<T>(start);
        if (target != null) Execute(target, data, call);
        return target;
    }

    // ----- per-frame processing -----

    internal static void Process()
    {
        if (!Enabled) return;
        Process(Input.Input.Touches);
    }

    internal static void Process(IReadOnlyList<Touch> touches)
    {
        _seen.Clear();
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            _seen.Add(t.FingerId);
            LastPointerPosition = t.Position;
            switch (t.Phase)
            {
                case TouchPhase.Began: Press(t.FingerId, t.Position); break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary: Move(t.FingerId, t.Position); break;
                case TouchPhase.Ended: Release(t.FingerId, t.Position, click: true); break;
                case TouchPhase.Canceled: Release(t.FingerId, t.Position, click: false); break;
            }
        }
        // A touch that vanished without an end is treated as cancelled.
        if (_pointers.Count > _seen.Count)
        {
            foreach (var id in _pointers.Keys.ToArray())
                if (!_seen.Contains(id)) Release(id, _pointers[id].Position, click: false);
        }
    }

    static void Press(int id, Vector2 position)
    {
        if (_pointers.ContainsKey(id)) Release(id, position, click: false);
        var data = new PointerEventData { PointerId = id, Position = position, PressPosition = position, EligibleForClick = true };
        _pointers[id] = data;
        var hit = Raycast(position);
        data.PointerCurrentRaycast = hit;
        data.PointerPressRaycast = hit;
        var over = hit.SceneObject;
        UpdateHover(data, over);

        var pressed = ExecuteHierarchy<IPointerDownHandler>(over, data, static (h, d) => h.OnPointerDown(d));
        var clickHandler = GetEventHandler<IPointerClickHandler>(over);
        data.PointerPress = pressed ?? clickHandler;
        data.RawPointerPress = over;
        data.PointerClick = clickHandler;

        var selectable = over?.GetComponentInParent<Selectable>();
        _selected = selectable != null && selectable.IsInteractable() ? selectable.SceneObject : null;

        data.PointerDrag = GetEventHandler<IDragHandler>(over);
        if (data.PointerDrag != null) Execute<IInitializePotentialDragHandler>(data.PointerDrag, data, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    static void Move(int id, Vector2 position)
    {
        if (!_pointers.TryGetValue(id, out var data)) return;
        data.Delta = position - data.Position;
        data.Position = position;
        var hit = Raycast(position);
        data.PointerCurrentRaycast = hit;
        UpdateHover(data, hit.SceneObject);

        if (data.PointerDrag == null || data.PointerDrag.IsDestroyed) return;
        if (!data.Dragging && (data.Position - data.PressPosition).Length() >= DragThreshold)
        {
            Execute<IBeginDragHandler>(data.PointerDrag, data, static (h, d) => h.OnBeginDrag(d));
            data.Dragging = true;
            if (data.PointerPress != data.PointerDrag)
            {
                if (data.PointerPress != null) Execute<IPointerUpHandler>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
                data.EligibleForClick = false;
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
        }
        if (data.Dragging && data.IsPointerMoving)
            Execute<IDragHandler>(data.PointerDrag, data, static (h, d) => h.OnDrag(d));
    }

    static void Release(int id, Vector2 position, bool click)
    {
        if (!_pointers.TryGetValue(id, out var data)) return;
        data.Delta = position - data.Position;
        data.Position = position;
        var hit = Raycast(position);
        data.PointerCurrentRaycast = hit;
        var over = hit.SceneObject;

        if (data.PointerPress != null) Execute<IPointerUpHandler>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
        var clickHandler = GetEventHandler<IPointerClickHandler>(over);
        if (click && data.EligibleForClick && data.PointerPress != null && data.PointerPress == clickHandler)
            Execute<IPointerClickHandler>(data.PointerPress, data, static (h, d) => h.OnPointerClick(d));
        if (data.Dragging && data.PointerDrag != null)
            Execute<IEndDragHandler>(data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));

        data.Dragging = false;
        data.EligibleForClick = false;
        UpdateHover(data, null);
        data.PointerPress = data.RawPointerPress = data.PointerDrag = data.PointerClick = null;
        _pointers.Remove(id);
    }

    // Exit objects no longer under the touch, innermost first; enter new ones, outermost first.
    static void UpdateHover(PointerEventData data, SceneObject over)
    {
        if (data.PointerEnter == over && over != null) return;
        _chain.Clear();
        for (var t = over?.Transform; t != null; t = t.Parent) _chain.Add(t.SceneObject);
        foreach (var old in data.hovered)
            if (!_chain.Contains(old)) Execute<IPointerExitHandler>(old, data, static (h, d) => h.OnPointerExit(d));
        data.PointerEnter = over;
        for (int i = _chain.Count - 1; i >= 0; i--)
            if (!data.hovered.Contains(_chain[i])) Execute<IPointerEnterHandler>(_chain[i], data, static (h, d) => h.OnPointerEnter(d));
        data.hovered.Clear();
        data.hovered.AddRange(_chain);
    }

    internal static void Reset()
    {
        _pointers.Clear();
        _hits.Clear();
        _selected = null;
        LastPointerPosition = default;
        Enabled = true;
        DragThreshold = 10f;
    }
}
