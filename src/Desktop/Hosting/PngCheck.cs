/*
 * Loads an image through raylib, counts its distinct colours and returns 0 for two or more, or 1
 * with the reason on standard error.
 */
using Raylib_cs;

namespace Pebblix.Desktop.Hosting;

/// <summary>Tells whether a screenshot shows anything: a readable PNG with more than one colour.</summary>
internal static class PngCheck
{
    public static unsafe int Run(string path)
    {
        if (!File.Exists(path)) { Console.Error.WriteLine($"check-png: '{path}' does not exist"); return 1; }
        var img = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(img)) { Console.Error.WriteLine($"check-png: '{path}' is not a readable image"); return 1; }
        try
        {
            var colors = Raylib.LoadImageColors(img);
            int n = img.Width * img.Height;
            var distinct = new HashSet<int>();
            // Counting stops at 64, reported as "64+"; an image of one colour is read to its last
            // pixel.
            for (int i = 0; i < n && distinct.Count < 64; i++)
            {
                var c = colors[i];
                // Alpha is left out, so pixels differing only in transparency count as one colour;
                // (1, 2, 0) packs to 1 + 512 = 513.
                distinct.Add(c.R | (c.G << 8) | (c.B << 16));
            }
            Raylib.UnloadImageColors(colors);
            if (distinct.Count < 2) { Console.Error.WriteLine($"check-png: '{path}' is a single colour"); return 1; }
            Console.WriteLine($"check-png: '{path}' {img.Width}x{img.Height}, {(distinct.Count >= 64 ? "64+" : distinct.Count.ToString())} colours");
            return 0;
        }
        finally { Raylib.UnloadImage(img); }
    }
}
