using Pebblix.Engine.Hosting;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Content;

namespace Pebblix.Game.Finish;

/// <summary>Keeps the visible width of the shaft the same on every screen shape by fixing the horizontal field of view.</summary>
public class CameraFOV : Component
{
    [Range(1, 179)] public float horizontalFOV = 35f;
    Camera _camera;
    int _width, _height;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        Apply();
    }

    protected override void LateUpdate()
    {
        // A window can change shape while the game runs.
        if (Screen.Width != _width || Screen.Height != _height) Apply();
    }

    void Apply()
    {
        _width = Screen.Width;
        _height = Screen.Height;
        if (_camera.IsAlive()) _camera.FieldOfView = VerticalFov(horizontalFOV, _width, _height);
    }

    /// <summary>The vertical field of view, in degrees, showing <paramref name="horizontalDegrees"/> across a screen of this shape.</summary>
    public static float VerticalFov(float horizontalDegrees, int width, int height)
    {
        if (width <= 0 || height <= 0) return horizontalDegrees;
        return 2f * MathF.Atan(MathF.Tan(horizontalDegrees * 0.017453292f / 2f) * height / width) * 57.29578f;
    }
}
