using Pebblix.Engine.Content;
using System.Numerics;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.UI;

/// <summary>
/// Drags a content rect inside a viewport rect (horizontally by default). Released content keeps its
/// speed (<see cref="Inertia"/>) and slows by <see cref="DecelerationRate"/> per second; pulled past an edge
/// it springs back within about <see cref="Elasticity"/> seconds. Positions are the content's anchored
/// position, in viewport units; the content is expected to be a child of the viewport. Give the viewport
/// a <see cref="RectMask"/> to clip what lies outside it.
///
/// Movement runs in LateUpdate; <see cref="OnValueChanged"/> (the normalised position) is raised in the
/// LateUpdate after the content moved or a bound changed.
/// </summary>
public sealed class ScrollView : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    UIRect _viewport, _content;
    Vector2 _velocity;
    bool _dragging;
    int _dragPointer = -1;
    Vector2 _pointerStartLocal, _contentStartPosition;
    Rect _viewBounds, _contentBounds, _prevViewBounds, _prevContentBounds;
    Vector2 _prevPosition;
    bool _hasPrev;

    [Serialized] public UIRect Content { get => _content; set => _content = value; }
    /// <summary>The visible window; this object's own rect when not set.</summary>
    public UIRect Viewport
    {
        get => _viewport != null && !_viewport.IsDestroyed ? _viewport : GetComponent<UIRect>();
        set => _viewport = value;
    }

    [Serialized] public bool Horizontal { get; set; } = true;
    [Serialized] public bool Vertical { get; set; }
    [Serialized] public MovementType MovementType { get; set; } = MovementType.Elastic;
    /// <summary>Seconds the content takes to spring back inside (roughly).</summary>
    [Serialized] public float Elasticity { get; set; } = 0.1f;
    [Serialized] public bool Inertia { get; set; } = true;
    /// <summary>Share of the speed kept after one second of gliding.</summary>
    [Serialized] public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Content speed in viewport units per second.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    /// <summary>The normalised position (see <see cref="HorizontalNormalizedPosition"/>).</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();
    public UIEvent<PointerEventData> OnBeginDrag { get; } = new();
    public UIEvent<PointerEventData> OnDrag { get; } = new();
    public UIEvent<PointerEventData> OnEndDrag { get; } = new();

    public void StopMovement() => _velocity = Vector2.Zero;

    // ----- normalised position -----

    /// <summary>0 with the content's left edge at the viewport's left edge, 1 with the right edges together.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    /// <summary>0 with the bottom edges together, 1 with the top edges together.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    static Vector2 WithAxis(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
    static float Min(Rect r, int axis) => axis == 0 ? r.XMin : r.YMin;
    static float Max(Rect r, int axis) => axis == 0 ? r.XMax : r.YMax;
    static float Size(Rect r, int axis) => axis == 0 ? r.Width : r.Height;

    float GetNormalized(int axis)
    {
        if (!UpdateBounds()) return 0f;
        float hidden = Size(_contentBounds, axis) - Size(_viewBounds, axis);
        if (hidden <= 0f) return Min(_viewBounds, axis) > Min(_contentBounds, axis) ? 1f : 0f;
        return (Min(_viewBounds, axis) - Min(_contentBounds, axis)) / hidden;
    }

    void SetNormalized(float value, int axis)
    {
        if (float.IsNaN(value) || !UpdateBounds()) return;
        float hidden = Size(_contentBounds, axis) - Size(_viewBounds, axis);
        float wantedMin = Min(_viewBounds, axis) - value * hidden;
        float delta = wantedMin - Min(_contentBounds, axis);
        if (MathF.Abs(delta) <= 0.01f) return;
        var pos = _content.AnchoredPosition;
        _content.AnchoredPosition = WithAxis(pos, axis, Axis(pos, axis) + delta);
        _velocity = WithAxis(_velocity, axis, 0f);
        UpdateBounds();
    }

    // ----- bounds -----

    bool UpdateBounds()
    {
        var view = Viewport;
        if (_content == null || _content.IsDestroyed || view == null) return false;
        _viewBounds = view.Rect;
        Span<Vector2> corners = stackalloc Vector2[4];
        _content.GetCanvasCorners(corners);
        for (int i = 0; i < 4; i++) view.CanvasToLocal(corners[i], out corners[i]);
        var b = Rect.Bounding(corners);
        // Content smaller than the view behaves as if it filled it, grown around its pivot.
        var size = b.Size; var min = b.Min;
        var excess = _viewBounds.Size - size;
        var pivot = _content.Pivot;
        if (excess.X > 0f) { min.X -= excess.X * pivot.X; size.X = _viewBounds.Width; }
        if (excess.Y > 0f) { min.Y -= excess.Y * pivot.Y; size.Y = _viewBounds.Height; }
        _contentBounds = new Rect(min.X, min.Y, size.X, size.Y);
        return true;
    }

    // How far the content (moved by delta) must go to sit inside the view again.
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        for (int axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !Horizontal : !Vertical) continue;
            float min = Min(_contentBounds, axis) + Axis(delta, axis);
            float max = Max(_contentBounds, axis) + Axis(delta, axis);
            if (min > Min(_viewBounds, axis)) offset = WithAxis(offset, axis, Min(_viewBounds, axis) - min);
            else if (max < Max(_viewBounds, axis)) offset = WithAxis(offset, axis, Max(_viewBounds, axis) - max);
        }
        return offset;
    }

    static float RubberDelta(float overStretching, float viewSize)
        => (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    void SetContentAnchoredPosition(Vector2 position)
    {
        var current = _content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position == current) return;
        _content.AnchoredPosition = position;
        UpdateBounds();
    }

    // ----- drag handlers -----

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (_dragging) return;
        _velocity = Vector2.Zero;
    }

    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData)
    {
        if (_dragging || !IsActiveAndEnabled || !UpdateBounds()) return;
        // From where the finger came down, so the content stays under the finger past the drag threshold.
        if (!Viewport.ScreenPointToLocal(eventData.PressPosition, out _pointerStartLocal)) return;
        _contentStartPosition = _content.AnchoredPosition;
        _dragging = true;
        _dragPointer = eventData.PointerId;
        OnBeginDrag.Invoke(eventData);
    }

    void IDragHandler.OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.PointerId != _dragPointer || !IsActiveAndEnabled) return;
        if (!Viewport.ScreenPointToLocal(eventData.Position, out var local)) return;
        UpdateBounds();
        var position = _contentStartPosition + (local - _pointerStartLocal);
        var offset = CalculateOffset(position - _content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
        OnDrag.Invoke(eventData);
    }

    void IEndDragHandler.OnEndDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.PointerId != _dragPointer) return;
        _dragging = false;
        _dragPointer = -1;
        OnEndDrag.Invoke(eventData);
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        _dragPointer = -1;
        _velocity = Vector2.Zero;
    }

    // ----- movement -----

    protected internal override void LateUpdate()
    {
        if (!UpdateBounds()) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = _content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float v = Axis(_velocity, axis);
                if (MovementType == MovementType.Elastic && Axis(offset, axis) != 0f)
                {
                    float p = Axis(position, axis);
                    float np = Mathf.SmoothDamp(p, p + Axis(offset, axis), ref v, Elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    position = WithAxis(position, axis, np);
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    position = WithAxis(position, axis, Axis(position, axis) + v * dt);
                }
                else v = 0f;
                _velocity = WithAxis(_velocity, axis, v);
            }
            if (!Horizontal) _velocity.X = 0f;
            if (!Vertical) _velocity.Y = 0f;
            if (MovementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - _content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }

        if (_dragging && Inertia && _hasPrev)
        {
            var newVelocity = (_content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }

        var now = _content.AnchoredPosition;
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || now != _prevPosition)
        {
            _prevViewBounds = _viewBounds; _prevContentBounds = _contentBounds; _prevPosition = now; _hasPrev = true;
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }
}
