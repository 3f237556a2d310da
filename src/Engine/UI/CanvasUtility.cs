using System.Numerics;
using Pebblix.Engine.Rendering;

namespace Pebblix.Engine.UI;

/// <summary>
/// Conversions between screen pixels (from the bottom left, y up), canvas units (from the canvas's
/// bottom left) and the local space of a UI rect (origin at its pivot). World points reach the screen
/// through a camera's world-to-screen projection.
/// </summary>
public static class CanvasUtility
{
    public static Vector2 ScreenToCanvas(Canvas canvas, Vector2 screenPx) => canvas.ScreenToCanvas(screenPx);
    public static Vector2 CanvasToScreen(Canvas canvas, Vector2 canvasPoint) => canvas.CanvasToScreen(canvasPoint);

    /// <summary>A screen point in the local space of <paramref name="rect"/>; false when it cannot be mapped.</summary>
    public static bool ScreenPointToLocalPointInRectangle(UIRect rect, Vector2 screenPx, out Vector2 local)
    {
        local = default;
        return rect != null && rect.ScreenPointToLocal(screenPx, out local);
    }

    public static bool RectangleContainsScreenPoint(UIRect rect, Vector2 screenPx) => rect != null && rect.Contains(screenPx);

    /// <summary>A world point, projected by <paramref name="worldToScreen"/> (the camera), in canvas units.</summary>
    public static Vector2 WorldToCanvas(Canvas canvas, Func<Vector3, Vector2> worldToScreen, Vector3 world)
        => canvas.ScreenToCanvas(worldToScreen(world));

    /// <summary>A world point, projected by the camera, in the local space of <paramref name="rect"/>.</summary>
    public static bool WorldToLocalPointInRectangle(UIRect rect, Func<Vector3, Vector2> worldToScreen, Vector3 world, out Vector2 local)
        => ScreenPointToLocalPointInRectangle(rect, worldToScreen(world), out local);

    /// <summary>A world point seen through <paramref name="camera"/>, in canvas units.</summary>
    public static Vector2 WorldToCanvas(Camera camera, Canvas canvas, Vector3 world)
        => WorldToCanvas(canvas, WorldToScreen(camera), world);

    /// <summary>A world point seen through <paramref name="camera"/>, in the local space of <paramref name="rect"/>.</summary>
    public static bool WorldToLocalPointInRectangle(Camera camera, UIRect rect, Vector3 world, out Vector2 local)
        => WorldToLocalPointInRectangle(rect, WorldToScreen(camera), world, out local);

    static Func<Vector3, Vector2> WorldToScreen(Camera camera)
        => w => { var p = camera.WorldToScreenPoint(w); return new Vector2(p.X, p.Y); };

    /// <summary>The screen point (pixels) of a UI object's world position (canvas units).</summary>
    public static Vector2 UIWorldToScreen(Canvas canvas, Vector3 uiWorld) => new Vector2(uiWorld.X, uiWorld.Y) * canvas.ScaleFactor;
}
