namespace Pebblix.Engine.Hosting;

/// <summary>The drawable area in pixels, as the host reports it (540 x 960 when headless).</summary>
public static class Screen
{
    public static int Width { get; set; } = 540;
    public static int Height { get; set; } = 960;
    /// <summary>The part of the screen not covered by notches or bars, in pixels from the bottom left.</summary>
    public static (float X, float Y, float Width, float Height) SafeArea { get; set; } = (0, 0, 540, 960);
    public static float Dpi { get; set; } = 96f;

    public static void Set(int width, int height)
    {
        Width = width; Height = height;
        SafeArea = (0, 0, width, height);
    }
}
