/*
 * Draws the rows into an in-memory raylib image and exports it to a file. Write goes down the page
 * with y0 as the top edge of the current panel, while its local function X gives the horizontal
 * position that the panels and the axis share. Image y grows downwards, so a value's height is
 * subtracted from the panel's bottom edge. Rows must be in ascending index order, because the
 * first and last set the range. The font's unmanaged memory is handed out by LoadFont and freed by
 * Write.
 */
using System.Numerics;
using Pebblix.Game.Sim;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Pebblix.Desktop.Tools;

/// <summary>
/// The level report's chart: share in the bucket, stars and balls lost to hazards against the level
/// index, three panels over one axis. Drawn on the CPU into an image, so it needs no window.
/// </summary>
internal static unsafe class ReportChart
{
    const int Width = 1400, PanelHeight = 220, Left = 90, Right = 30, Top = 84, Gap = 50, Bottom = 60;
    static readonly RlColor Ink = new(40, 44, 52, 255);
    static readonly RlColor Grid = new(225, 228, 235, 255);
    static readonly RlColor[] StarColours =
    {
        new(214, 69, 65, 255), new(240, 160, 50, 255), new(150, 190, 60, 255), new(46, 160, 90, 255),
    };

    public static void Write(string path, IReadOnlyList<LevelReportRow> rows, string fontPath)
    {
        // 84 + 3 * 220 + 2 * 50 + 60 = 904 pixels.
        int height = Top + 3 * PanelHeight + 2 * Gap + Bottom;
        var img = Raylib.GenImageColor(Width, height, RlColor.White);
        var font = LoadFont(fontPath, 22, out var glyphs, out int glyphCount);
        try
        {
            int from = rows.Count > 0 ? rows[0].Index : 0, to = rows.Count > 0 ? rows[^1].Index : 1;
            // A single level has no span to divide by and goes in the middle. The plot is 1400 -
            // 90 - 30 = 1280 pixels wide, so in levels 10-20 level 15 lands at 90 + 0.5 * 1280 =
            // 730.
            float X(int index) => Left + (to == from ? 0.5f : (index - from) / (float)(to - from)) * (Width - Left - Right);
            Text(ref img, font, $"Level report: levels {from}-{to}, {rows.Count(r => r.Outcome == "win")} of {rows.Count} won", Left, 14, 26);

            int y0 = Top;
            Panel(ref img, font, y0, "share in bucket", 1f, "0 %", "100 %");
            foreach (var r in rows)
            {
                // A share of 0.25 is 55 pixels high, which puts the dot at 84 + 220 - 55 = 249.
                float x = X(r.Index), y = y0 + PanelHeight - (float)r.Share * PanelHeight;
                Raylib.ImageDrawCircleV(ref img, new Vector2(x, y), 3, StarColours[Math.Clamp(r.Stars, 0, 3)]);
            }
            Polyline(ref img, rows.Select(r => new Vector2(X(r.Index), y0 + PanelHeight - (float)Smoothed(rows, r.Index) * PanelHeight)), Ink);

            y0 += PanelHeight + Gap;
            Panel(ref img, font, y0, "stars", 3f, "0", "3");
            foreach (var r in rows)
            {
                float x = X(r.Index), h = Math.Clamp(r.Stars, 0, 3) / 3f * PanelHeight;
                // Each row gets an equal slot less one pixel of gap, 11.8 pixels for 100 rows, and
                // never under one pixel, so bars stay visible in long ranges.
                float w = Math.Max(1f, (Width - Left - Right) / (float)Math.Max(1, rows.Count) - 1f);
                Raylib.ImageDrawRectangleRec(ref img, new Rectangle(x - w / 2, y0 + PanelHeight - h, w, h), StarColours[Math.Clamp(r.Stars, 0, 3)]);
            }

            y0 += PanelHeight + Gap;
            // At least 1, so that a range without losses does not divide by zero below.
            int maxLost = Math.Max(1, rows.Count == 0 ? 1 : rows.Max(r => r.LostToHazards));
            Panel(ref img, font, y0, "balls lost to hazards", maxLost, "0", maxLost.ToString());
            foreach (var r in rows)
            {
                float x = X(r.Index), h = r.LostToHazards / (float)maxLost * PanelHeight;
                float w = Math.Max(1f, (Width - Left - Right) / (float)Math.Max(1, rows.Count) - 1f);
                Raylib.ImageDrawRectangleRec(ref img, new Rectangle(x - w / 2, y0 + PanelHeight - h, w, h), new RlColor(120, 90, 200, 255));
                if (r.Outcome != "win")
                    Raylib.ImageDrawCircleV(ref img, new Vector2(x, Top + 3 * PanelHeight + 2 * Gap + 8), 4, StarColours[0]);
            }

            // The index axis under the last panel.
            int axisY = y0 + PanelHeight;
            int step = NiceStep(to - from);
            // Ticks fall on multiples of the step. For levels 7-45 the step is 5 and the loop
            // begins at 7 - 2 = 5, which is skipped for lying before the range, so the labels run
            // 10, 15 and on to 45.
            for (int i = from - from % step; i <= to; i += step)
            {
                if (i < from) continue;
                float x = X(i);
                Raylib.ImageDrawLine(ref img, (int)x, axisY, (int)x, axisY + 6, Ink);
                Text(ref img, font, i.ToString(), (int)x - 10, axisY + 14, 18);
            }
            Text(ref img, font, "level index (red dot: not won)", Width / 2 - 120, axisY + 36, 18);
            Raylib.ExportImage(img, path);
        }
        finally
        {
            Raylib.UnloadImage(img);
            // Null glyphs mean that no font was loaded and there is nothing to free. The
            // rectangles came from raylib's allocator, so they go back through MemFree.
            if (glyphs != null)
            {
                Raylib.UnloadFontData(glyphs, glyphCount);
                Raylib.MemFree(font.Recs);
            }
        }
    }

    static double Smoothed(IReadOnlyList<LevelReportRow> rows, int index)
    {
        // A running mean over 9 levels, so the trend reads through the scatter.
        var near = rows.Where(r => Math.Abs(r.Index - index) <= 4).ToList();
        // Near the ends of the range, or where indexes are missing, the mean is over fewer rows.
        return near.Count == 0 ? 0 : near.Average(r => r.Share);
    }

    /// <summary>
    /// Picks the smallest listed step that leaves at most 13 ticks. A span of 100 gives 20 at step
    /// 5, which is too many, and 10 at step 10, which is taken.
    /// </summary>
    static int NiceStep(int span)
    {
        foreach (var s in new[] { 1, 2, 5, 10, 20, 25, 50, 100, 200, 250, 500, 1000 })
            if (span / s <= 12) return s;
        return 2000;
    }

    static void Panel(ref Image img, Font font, int y0, string title, float max, string low, string high)
    {
        for (int k = 0; k <= 4; k++)
        {
            // Five lines, 55 pixels apart, from the bottom edge to the top.
            int y = y0 + PanelHeight - k * PanelHeight / 4;
            Raylib.ImageDrawLine(ref img, Left, y, Width - Right, y, Grid);
        }
        Raylib.ImageDrawRectangleLines(ref img, new Rectangle(Left, y0, Width - Left - Right, PanelHeight), 1, Ink);
        Text(ref img, font, title, Left + 8, y0 - 26, 20);
        Text(ref img, font, high, 10, y0 - 4, 18);
        Text(ref img, font, low, 10, y0 + PanelHeight - 14, 18);
    }

    static void Polyline(ref Image img, IEnumerable<Vector2> points, RlColor colour)
    {
        // Null until the first point is seen, so a single point draws no line.
        Vector2? last = null;
        foreach (var p in points)
        {
            if (last is { } a) Raylib.ImageDrawLineEx(ref img, a, p, 2, colour);
            last = p;
        }
    }

    static void Text(ref Image img, Font font, string text, int x, int y, int size)
    {
        // Without the font there are no labels: raylib's built-in font lives in a window's texture.
        if (font.GlyphCount > 0) Raylib.ImageDrawTextEx(ref img, font, text, new Vector2(x, y), size, 1, Ink);
    }

    /// <summary>The shipped font as CPU glyph images (raylib's own loader would upload a texture, which needs a window).</summary>
    static Font LoadFont(string path, int size, out GlyphInfo* glyphs, out int count)
    {
        glyphs = null;
        count = 0;
        if (path == null || !File.Exists(path)) return default;
        var data = File.ReadAllBytes(path);
        // The printable ASCII characters, 32 to 126; labels can use no others.
        count = 95;
        var codepoints = Enumerable.Range(32, count).ToArray();
        // Both arrays are pinned so that the garbage collector cannot move them while native code
        // reads them.
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, size, cp, count, FontType.Default);
        if (glyphs == null) { count = 0; return default; }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, size, 2, 0);
        // Glyph images with alpha, cut from the atlas, as drawing into an image expects.
        for (int i = 0; i < count; i++)
        {
            // The glyph's first image must be freed before its field is overwritten, or its memory
            // leaks. The new one is a copy, which is why the atlas can be unloaded after the loop.
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        Raylib.UnloadImage(atlas);
        // No texture is set, so this font serves only for drawing into images.
        return new Font { BaseSize = size, GlyphCount = count, GlyphPadding = 2, Recs = recs, Glyphs = glyphs };
    }
}
