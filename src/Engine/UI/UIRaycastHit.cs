using System.Numerics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.UI;

/// <summary>A graphic under a screen point. <see cref="Depth"/> grows with drawing order, so higher is on top.</summary>
public readonly record struct UIRaycastHit(Graphic Graphic, Canvas Canvas, int Depth, Vector2 ScreenPosition)
{
    public SceneObject SceneObject => Graphic?.SceneObject;
    public bool IsValid => Graphic != null;
}
