/*
 * Keeps a number between two bounds and shows it by moving the anchors of a fill rect and a handle
 * rect. Code that assigns the value or a bound, and touches by way of the normalised value, end in
 * Set, which limits the number, redraws and then raises the change event. Drawing and touch
 * reading both work with a 0 to 1 share of the range, mirrored for the reversed directions, so the
 * two must stay in step.
 */
using Pebblix.Engine.Content;
using System.Numerics;

namespace Pebblix.Engine.UI;

/// <summary>
/// A bar showing a value between <see cref="MinValue"/> and <see cref="MaxValue"/> by stretching its fill
/// rect over a share of the fill rect's parent; when interactable it can be set by touching or dragging.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    float _value, _min, _max = 1f;
    UIRect _fillRect, _handleRect;

    public UIEvent<float> OnValueChanged { get; } = new();
    [Serialized] public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Stretched from the start of its parent to the value.</summary>
    [Serialized] public UIRect FillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    /// <summary>Placed at the value along its parent.</summary>
    [Serialized] public UIRect HandleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }

    /// <summary>
    /// A new bound limits the current value again, so moving it can change the value and raise the
    /// event.
    /// </summary>
    [Serialized] public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    [Serialized] public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }
    [Serialized] public bool WholeNumbers { get; set; }

    [Serialized] public float Value { get => _value; set => Set(value, true); }

    public float NormalizedValue
    {
        // Equal bounds leave no range to divide by, so the share is 0.
        get => _max == _min ? 0f : Mathf.InverseLerp(_min, _max, _value);
        set => Value = Mathf.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    void Set(float value, bool notify)
    {
        // Ordering the bounds here lets Clamp work even while the minimum is above the maximum.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = Mathf.Clamp(value, lo, hi);
        // Halves round to the even neighbour: 2.5 becomes 2, 3.5 becomes 4.
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        // Needed even for an unchanged value, as a new bound shifts its share: 5 is 0.5 of 0–10
        // but 0.25 of 0–20.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (_fillRect != null && !_fillRect.IsDestroyed)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            // At t = 0.3, LeftToRight spans anchors 0 to 0.3 and RightToLeft 0.7 to 1.
            if (Axis == 0) { if (Reversed) min.X = 1f - t; else max.X = t; }
            else { if (Reversed) min.Y = 1f - t; else max.Y = t; }
            _fillRect.AnchorMin = min; _fillRect.AnchorMax = max;
        }
        if (_handleRect != null && !_handleRect.IsDestroyed)
        {
            float p = Reversed ? 1f - t : t;
            var min = Axis == 0 ? new Vector2(p, 0f) : new Vector2(0f, p);
            var max = Axis == 0 ? new Vector2(p, 1f) : new Vector2(1f, p);
            _handleRect.AnchorMin = min; _handleRect.AnchorMax = max;
        }
    }

    protected internal override void Awake() { base.Awake(); UpdateVisuals(); }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        SetFromPointer(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }
    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData);

    void SetFromPointer(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        // Touches are measured along the parent that the fill, or else the handle, is anchored in,
        // so the drawn end meets the finger.
        var area = (_fillRect ?? _handleRect)?.ParentRect ?? GetComponent<UIRect>();
        if (area == null || !area.ScreenPointToLocal(eventData.Position, out var local)) return;
        var r = area.Rect;
        float t = Axis == 0 ? Mathf.InverseLerp(r.XMin, r.XMax, local.X) : Mathf.InverseLerp(r.YMin, r.YMax, local.Y);
        NormalizedValue = Reversed ? 1f - t : t;
    }
}
