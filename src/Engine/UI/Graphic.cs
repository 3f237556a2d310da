using Pebblix.Engine.Content;
using System.Numerics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.UI;

/// <summary>
/// Something drawn on a canvas: a colour over its rect, and whether it catches touches.
/// Draw order is the scene order: parents before children, siblings in order; later is on top.
/// </summary>
public abstract class Graphic : Component
{
    UIRect _rect;
    internal Selectable tintOwner;

    [Serialized] public virtual Color Color { get; set; } = Color.White;

    /// <summary>The touch-target flag: when false the UI raycast passes through this graphic.</summary>
    [Serialized] public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour's alpha alone.</summary>
    public float Alpha { get => Color.A; set => Color = Color.WithAlpha(value); }

    public UIRect RectTransform => _rect.IsAlive() ? _rect : _rect = SceneObject.GetComponent<UIRect>() ?? SceneObject.AddComponent<UIRect>();

    /// <summary>The colour a control laid over the graphic (pressed / disabled states), white when none.</summary>
    internal Color CurrentTint => tintOwner.IsAlive() ? tintOwner.CurrentTint : Color.White;

    protected internal override void Awake() => _ = RectTransform;

    /// <summary>Hit test at a screen point; the rect by default (fill amounts and transparency do not matter).</summary>
    public virtual bool Raycast(Vector2 screenPoint) => RectTransform.Contains(screenPoint);

    /// <summary>Adds this graphic's draw commands; <paramref name="alpha"/> is the canvas groups' product.</summary>
    internal abstract void Draw(UIDrawList list, float scale, float alpha);
}
