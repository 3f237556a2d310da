using System.Numerics;
using Pebblix.Engine.Hosting;

namespace Pebblix.Engine.Rendering;

/// <summary>Scene-wide lighting: an ambient colour and one directional light.</summary>
public static class RenderSettings
{
    static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.35f, -0.6f, 0.72f));
    static Vector3 _lightDirection = DefaultLightDirection;

    static RenderSettings() { EngineRuntime.Resetting += Reset; }

    public static Color AmbientColor { get; set; } = new(0.5f, 0.5f, 0.55f, 1f);
    public static Color LightColor { get; set; } = new(0.62f, 0.6f, 0.56f, 1f);

    /// <summary>Direction the light travels, in world space (the default comes from the upper left, from the viewer's side).</summary>
    public static Vector3 LightDirection
    {
        get => _lightDirection;
        set => _lightDirection = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : DefaultLightDirection;
    }

    public static void Reset()
    {
        AmbientColor = new Color(0.5f, 0.5f, 0.55f, 1f);
        LightColor = new Color(0.62f, 0.6f, 0.56f, 1f);
        _lightDirection = DefaultLightDirection;
    }
}
