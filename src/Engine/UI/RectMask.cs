using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.UI;

/// <summary>
/// Clips the drawing and the touches of everything below this object to its rect's screen bounds
/// (a scroll view's viewport). Clipping is axis-aligned: a rotated mask clips to its bounding box.
/// </summary>
public sealed class RectMask : Component
{
    UIRect _rect;
    public UIRect RectTransform => _rect.IsAlive() ? _rect : _rect = SceneObject.GetComponent<UIRect>() ?? SceneObject.AddComponent<UIRect>();
}
