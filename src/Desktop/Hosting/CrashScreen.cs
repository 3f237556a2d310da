using System.Numerics;
using Pebblix.Engine.Logging;
using Raylib_cs;

namespace Pebblix.Desktop.Hosting;

/// <summary>
/// The window's last screen after an error nothing caught: what happened and where the report is, in
/// the built-in font (the game's own drawing may be what failed), until a click, a key or the close box.
/// </summary>
internal static class CrashScreen
{
    const int Margin = 24, TitleSize = 30, TextSize = 20, LineGap = 6;

    /// <param name="once">Automated runs (a frame limit, a screenshot) draw it and go on at once.</param>
    public static void Show(string message, bool once, string screenshot)
    {
        try
        {
            // The error may have come in the middle of a frame.
            Raylib.EndTextureMode();
            Raylib.EndDrawing();
            Raylib.SetTargetFPS(30);
            int width = Raylib.GetScreenWidth();
            var lines = Wrap(message, width - 2 * Margin, TextSize);
            for (int frame = 0; !Raylib.WindowShouldClose(); frame++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(27, 20, 16, 255));
                int y = Margin * 3;
                Raylib.DrawText("Something went wrong", Margin, y, TitleSize, new Color(255, 214, 120, 255));
                y += TitleSize + Margin;
                foreach (var line in lines)
                {
                    Raylib.DrawText(line, Margin, y, TextSize, Color.RayWhite);
                    y += TextSize + LineGap;
                }
                y += Margin;
                Raylib.DrawText("Click or press a key to close.", Margin, y, TextSize, Color.Gray);
                if (screenshot != null && frame == 1) { Rlgl.DrawRenderBatchActive(); Capture(screenshot); }
                Raylib.EndDrawing();
                if (once && frame >= 1) break;
                if (frame > 15 && (Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.GetKeyPressed() != 0)) break;
            }
            Raylib.CloseWindow();
        }
        catch (Exception e)
        {
            Log.Warning($"The error screen could not be shown: {e.Message}");
        }
    }

    static void Capture(string path)
    {
        var img = Raylib.LoadImageFromScreen();
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
        Raylib.ExportImage(img, Path.GetFullPath(path));
        Raylib.UnloadImage(img);
    }

    /// <summary>Words into lines no wider than <paramref name="width"/>; a word wider than that (a path) is cut where it must be.</summary>
    static List<string> Wrap(string text, int width, int size)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var w = word;
            while (Raylib.MeasureText(w, size) > width)
            {
                if (line.Length > 0) { lines.Add(line); line = ""; }
                int n = w.Length - 1;
                while (n > 1 && Raylib.MeasureText(w[..n], size) > width) n--;
                // A path breaks after one of its slashes where it can.
                int slash = w.LastIndexOf('/', n - 1);
                if (slash > 0) n = slash + 1;
                lines.Add(w[..n]);
                w = w[n..];
            }
            var candidate = line.Length == 0 ? w : line + " " + w;
            if (Raylib.MeasureText(candidate, size) > width && line.Length > 0) { lines.Add(line); line = w; }
            else line = candidate;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
