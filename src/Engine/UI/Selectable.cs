using Pebblix.Engine.Content;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.UI;

/// <summary>
/// Base of the controls (buttons, toggles, sliders): an interactable switch that also honours the
/// canvas groups above, and a colour tint laid over its target graphic while pressed or disabled.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    Graphic _target;

    [Serialized] public bool Interactable { get; set; } = true;

    /// <summary>Whether pressed and disabled states tint the target graphic.</summary>
    [Serialized] public bool ColorTint { get; set; } = true;
    [Serialized] public Color NormalColor { get; set; } = Color.White;
    [Serialized] public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    [Serialized] public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The graphic that shows the state; the first graphic on this object when not set.</summary>
    public Graphic TargetGraphic
    {
        get
        {
            if (!_target.IsAlive() && SceneObject != null) Bind(SceneObject.GetComponent<Graphic>());
            return _target;
        }
        set => Bind(value);
    }

    void Bind(Graphic g)
    {
        if (_target.IsAlive() && _target.tintOwner == this) _target.tintOwner = null;
        _target = g;
        if (g != null) g.tintOwner = this;
    }

    public bool IsPointerDown { get; private set; }
    public bool IsPointerInside { get; private set; }
    public bool IsPressed => IsPointerDown && IsPointerInside && IsInteractable();

    /// <summary>Interactable, enabled, active, and no canvas group above forbids interaction.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    internal Color CurrentTint
    {
        get
        {
            if (!ColorTint) return Color.White;
            if (!IsInteractable()) return DisabledColor;
            return IsPressed ? PressedColor : NormalColor;
        }
    }

    protected internal override void Awake() => _ = TargetGraphic;

    protected internal override void OnDisable() { IsPointerDown = false; IsPointerInside = false; }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        IsPointerDown = true;
        IsPointerInside = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => IsPointerDown = false;
    public virtual void OnPointerEnter(PointerEventData eventData) => IsPointerInside = true;
    public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;
}
