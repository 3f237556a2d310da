using System.Globalization;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Game.Core;
using Pebblix.Engine.Content;

namespace Pebblix.Game.Misc;

/// <summary>
/// The frame-rate readout: the current rate, refreshed every <see cref="hudRefreshRate"/> seconds of
/// real time, and a running average that blends 3 % of each frame in. Shown only in debug mode.
/// </summary>
public class FPS : Component
{
    [Required] public Text fpsText, avgFpsText;
    [Range(0, 60)] public float hudRefreshRate = 0.1f;
    public float timer;
    /// <summary>Smoothed seconds per frame.</summary>
    public float avg;
    public bool onlyInDebugMode = true;

    protected override void Start()
    {
        if (onlyInDebugMode && !GameManager.DebugMode) SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        float real = Time.UnscaledDeltaTime;
        if (real <= 0f) return;
        if (Time.RealTime > timer)
        {
            fpsText.Value = "FPS: " + PerSecond(real);
            timer = Time.RealTime + hudRefreshRate;
        }
        // Game time runs at real speed: the game never scales time.
        float step = Time.DeltaTime > 0f ? Time.DeltaTime : real;
        // The first frame seeds the average, so it never divides by zero.
        avg = avg <= 0f ? step : avg + (step - avg) * 0.03f;
        avgFpsText.Value = "AVG: " + PerSecond(avg);
    }

    // Rounded: the blend only approaches a steady rate, and 1/60 s is not exact in floats, so
    // truncating would show 59 at a steady 60.
    public static string PerSecond(float secondsPerFrame) =>
        ((int)MathF.Round(1f / secondsPerFrame)).ToString(CultureInfo.InvariantCulture);
}
