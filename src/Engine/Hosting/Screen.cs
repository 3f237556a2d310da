namespace Pebblix.Engine.Hosting;

/// <summary>The drawable area in pixels, as the host reports it (540 x 960 when headless).</summary>
public static class Screen
{
    public static int Width { get; set; } = 540;
    public static int Height { get; set; } = 960;
    /// <summary>The part of the screen not covered by notches or bars, in pixels from the bottom left.</summary>
    public static (float X, float Y, float Width, float Height) SafeArea { get; set; } = (0, 0, 540, 960);
    public static float Dpi { get; set; } = 96f;

    /// <summary>The largest width, pixels, the host renders at (0 for no cap); set through <see cref="SetResolution"/>.</summary>
    public static int MaxRenderWidth { get; private set; }

    /// <summary>
    /// Asks the host to render at <paramref name="width"/> x <paramref name="height"/>: on the desktop the
    /// width becomes a cap on the rendering width, the view keeps its shape and is scaled up to the window
    /// (a window is never made full screen by this).
    /// </summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        MaxRenderWidth = Math.Max(0, width);
        if (width > 0 && height > 0 && Width > width) Set(width, height);
    }

    /// <summary>Forgets a rendering cap (a new engine run).</summary>
    public static void ResetResolution() => MaxRenderWidth = 0;

    public static void Set(int width, int height)
    {
        Width = width; Height = height;
        SafeArea = (0, 0, width, height);
    }
}
