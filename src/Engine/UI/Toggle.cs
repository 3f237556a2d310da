using Pebblix.Engine.Content;
namespace Pebblix.Engine.UI;

/// <summary>An on/off control; a tap flips it. <see cref="Graphic"/> (the check mark) shows only while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool _isOn;
    Graphic _graphic;

    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The check mark, enabled exactly while the toggle is on.</summary>
    [Serialized] public Graphic Graphic { get => _graphic; set { _graphic = value; Refresh(); } }

    [Serialized] public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            Refresh();
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) { _isOn = value; Refresh(); }

    void Refresh() { if (_graphic != null && !_graphic.IsDestroyed) _graphic.Enabled = _isOn; }

    protected internal override void Awake() { base.Awake(); Refresh(); }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        IsOn = !IsOn;
    }
}
