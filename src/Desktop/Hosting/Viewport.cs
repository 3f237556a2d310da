using System.Numerics;

namespace Pebblix.Desktop;

/// <summary>Where the game's view sits in the window: a portrait rectangle with bars beside or above it.</summary>
internal readonly record struct Viewport(int X, int Y, int Width, int Height)
{
    /// <summary>The largest rectangle of the wanted aspect centred in the window.</summary>
    public static Viewport Fit(int windowWidth, int windowHeight, float aspect)
    {
        windowWidth = Math.Max(1, windowWidth); windowHeight = Math.Max(1, windowHeight);
        int w = windowWidth, h = (int)MathF.Round(windowWidth / aspect);
        if (h > windowHeight) { h = windowHeight; w = (int)MathF.Round(windowHeight * aspect); }
        w = Math.Max(1, w); h = Math.Max(1, h);
        return new Viewport((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window point (top-down) as pixels from the bottom left of the view.</summary>
    public Vector2 ToView(Vector2 window) => new(window.X - X, Height - (window.Y - Y));
}
