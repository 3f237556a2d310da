/*
 * Turns a string into positioned character cells and quads for a text rect, in local units with y
 * up. BreakLines splits the string into index ranges in the shared `_lines` list, and the public
 * methods read that list for widths, heights or placement. Each call to BreakLines overwrites the
 * list, so a caller must finish reading it before measuring anything else. Build uses the font
 * size in its settings unchanged, so auto-sized text needs FitSize first and its result passed in
 * as FontSize.
 */
using System.Numerics;

namespace Pebblix.Engine.UI;

/// <summary>Lays a string out in a rect: explicit line breaks, word wrapping, alignment, auto-size.</summary>
internal static class TextLayout
{
    /// <summary>
    /// FontSize is the exact size for Build and the preferred sizes, but the upper limit for
    /// FitSize.
    /// </summary>
    internal readonly record struct Settings(float FontSize, TextAnchor Alignment, bool WordWrap, float LineSpacing, float CharacterSpacing);

    /// <summary>
    /// Start is inclusive and End exclusive; the newline or space that caused a break lies at End,
    /// outside the line. Width stays 0 until the second pass of BreakLines.
    /// </summary>
    struct Line { public int Start, End; public float Width; }

    // Main thread only, like the rest of the UI; reused so layout does not allocate.
    static readonly List<Line> _lines = new();

    static bool IsBlank(char c) => char.IsWhiteSpace(c) || char.IsControl(c);

    /// <summary>
    /// Spacing is added after every character, the last included, and kerning only between pairs
    /// inside the range, matching how BreakLines and Build advance x.
    /// </summary>
    static float Measure(string text, int start, int end, float size, float spacing, IFontMetrics m)
    {
        float w = 0f;
        for (int i = start; i < end; i++)
        {
            w += m.GetAdvance(text[i], size) + spacing;
            if (i > start) w += m.GetKerning(text[i - 1], text[i], size);
        }
        return w;
    }

    // Width without the blanks at the end, which do not count for alignment.
    static float TrimmedWidth(string text, int start, int end, float size, float spacing, IFontMetrics m)
    {
        while (end > start && IsBlank(text[end - 1])) end--;
        return Measure(text, start, end, size, spacing, m);
    }

    /// <summary>
    /// Fills `_lines` in one greedy pass and always leaves at least one line, so empty text gives
    /// one empty line. With advances of 10, no kerning or spacing and a limit of 40, "ab cd"
    /// overflows at 'd' (50) and becomes "ab" and "cd".
    /// </summary>
    static void BreakLines(string text, float maxWidth, float size, in Settings s, IFontMetrics m)
    {
        _lines.Clear();
        int lineStart = 0, lastSpace = -1;
        float x = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                _lines.Add(new Line { Start = lineStart, End = i });
                lineStart = i + 1; lastSpace = -1; x = 0f;
                continue;
            }
            float adv = m.GetAdvance(c, size) + s.CharacterSpacing + (i > lineStart ? m.GetKerning(text[i - 1], c, size) : 0f);
            // Blanks never trigger a wrap, so trailing spaces may hang past the edge. Requiring i
            // > lineStart leaves at least one character before a forced break, even in a rect
            // narrower than a glyph; the tolerance absorbs rounding when text fits exactly.
            if (s.WordWrap && !IsBlank(c) && i > lineStart && x + adv > maxWidth + 0.001f)
            {
                if (lastSpace >= lineStart)
                {
                    _lines.Add(new Line { Start = lineStart, End = lastSpace });
                    lineStart = lastSpace + 1;
                }
                else
                {
                    // One word wider than the rect: break inside it.
                    _lines.Add(new Line { Start = lineStart, End = i });
                    lineStart = i;
                }
                lastSpace = -1;
                // Characters after the last space have moved to the new line, so x is measured
                // again from its start; adv is too, because the first character of a line has no
                // kerning.
                x = Measure(text, lineStart, i, size, s.CharacterSpacing, m);
                adv = m.GetAdvance(c, size) + s.CharacterSpacing + (i > lineStart ? m.GetKerning(text[i - 1], c, size) : 0f);
            }
            // Only a plain space is a wrap point; a tab is blank but does not split a line.
            if (c == ' ') lastSpace = i;
            x += adv;
        }
        _lines.Add(new Line { Start = lineStart, End = text.Length });
        for (int i = 0; i < _lines.Count; i++)
        {
            var l = _lines[i];
            l.Width = TrimmedWidth(text, l.Start, l.End, size, s.CharacterSpacing, m);
            _lines[i] = l;
        }
    }

    /// <summary>
    /// LineSpacing scales only the steps between baselines: ascent 8, descent 2, line height 12 and
    /// spacing 1 give 10 + 2 * 12 = 34 for three lines.
    /// </summary>
    static float BlockHeight(int lineCount, float size, in Settings s, IFontMetrics m)
        => m.GetAscent(size) + m.GetDescent(size) + (lineCount - 1) * m.GetLineHeight(size) * s.LineSpacing;

    /// <summary>The size of the text laid out without a width limit.</summary>
    public static Vector2 Preferred(string text, in Settings s, IFontMetrics m)
    {
        var unwrapped = s with { WordWrap = false };
        BreakLines(text ?? "", float.MaxValue, s.FontSize, unwrapped, m);
        float w = 0f;
        foreach (var l in _lines) w = MathF.Max(w, l.Width);
        return new Vector2(w, BlockHeight(_lines.Count, s.FontSize, s, m));
    }

    /// <summary>The height the text needs when wrapped to <paramref name="width"/>.</summary>
    public static float PreferredHeight(string text, float width, in Settings s, IFontMetrics m)
    {
        // Without word wrap the width is ignored and only newlines add height.
        BreakLines(text ?? "", s.WordWrap ? width : float.MaxValue, s.FontSize, s, m);
        return BlockHeight(_lines.Count, s.FontSize, s, m);
    }

    /// <summary>
    /// With wrapping on, overlong words are split, so height usually decides; with it off, the
    /// width test rejects long lines.
    /// </summary>
    static bool Fits(string text, Rect rect, float size, in Settings s, IFontMetrics m)
    {
        BreakLines(text, rect.Width, size, s, m);
        foreach (var l in _lines) if (l.Width > rect.Width + 0.01f) return false;
        return BlockHeight(_lines.Count, size, s, m) <= rect.Height + 0.01f;
    }

    /// <summary>The largest size between <paramref name="min"/> and the settings' size at which the text fits the rect.</summary>
    public static float FitSize(string text, Rect rect, float min, in Settings s, IFontMetrics m)
    {
        float hi = s.FontSize, lo = MathF.Min(min, hi);
        if (string.IsNullOrEmpty(text) || Fits(text, rect, hi, s, m)) return hi;
        // Even the minimum size is too big here, so it is returned anyway and the text overflows.
        if (!Fits(text, rect, lo, s, m)) return lo;
        // Bisection keeps lo fitting and hi not fitting, so returning lo is correct at any step.
        // Fourteen halvings shrink a 10 to 40 range to about 0.002.
        for (int i = 0; i < 14; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Fits(text, rect, mid, s, m)) lo = mid; else hi = mid;
        }
        return lo;
    }

    public static void Build(TextGeometry g, string text, Rect rect, in Settings s, Color color, IFontMetrics m)
    {
        text ??= "";
        float size = s.FontSize;
        g.EnsureCapacity(text.Length);
        g.CharacterCount = text.Length;
        g.FontSize = size;
        g.Version++;
        // The arrays are reused, so old entries are reset; blanks keep VertexIndex -1.
        for (int i = 0; i < text.Length; i++)
            g.Characters[i] = new TextCharInfo { Character = text[i], Index = i, VertexIndex = -1, Line = -1 };

        BreakLines(text, rect.Width, size, s, m);
        g.LineCount = _lines.Count;

        float asc = m.GetAscent(size), desc = m.GetDescent(size), lineHeight = m.GetLineHeight(size) * s.LineSpacing;
        float block = BlockHeight(_lines.Count, size, s, m);
        // The alignment value is read as row * 3 + column: 5 gives row 1 (middle) and column 2
        // (right).
        int vertical = (int)s.Alignment / 3, horizontal = (int)s.Alignment % 3;
        float top = vertical switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + block * 0.5f,
            _ => rect.YMin + block,
        };

        int visible = 0;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            float baseline = top - asc - li * lineHeight;
            float x = horizontal switch
            {
                0 => rect.XMin,
                1 => rect.Center.X - line.Width * 0.5f,
                _ => rect.XMax - line.Width,
            };
            for (int i = line.Start; i < line.End; i++)
            {
                char c = text[i];
                if (i > line.Start) x += m.GetKerning(text[i - 1], c, size);
                float adv = m.GetAdvance(c, size);
                ref var info = ref g.Characters[i];
                info.Line = li;
                info.Baseline = baseline;
                info.OriginX = x;
                info.Advance = adv;
                info.BottomLeft = new Vector2(x, baseline - desc);
                info.TopRight = new Vector2(x + adv, baseline + asc);
                if (!IsBlank(c))
                {
                    info.IsVisible = true;
                    // Quads are packed without gaps for blanks: in "a b", 'a' starts at vertex 0
                    // and 'b' at 4.
                    int v = info.VertexIndex = visible * 4;
                    g.SourceVertices[v] = info.BottomLeft;
                    g.SourceVertices[v + 1] = new Vector2(x, baseline + asc);
                    g.SourceVertices[v + 2] = info.TopRight;
                    g.SourceVertices[v + 3] = new Vector2(x + adv, baseline - desc);
                    g.Colors[v] = g.Colors[v + 1] = g.Colors[v + 2] = g.Colors[v + 3] = color;
                    min = Vector2.Min(min, info.BottomLeft);
                    max = Vector2.Max(max, info.TopRight);
                    visible++;
                }
                x += adv + s.CharacterSpacing;
            }
            // Characters swallowed by a break (the space at a wrap, the newline) sit at the line's end.
            int next = li + 1 < _lines.Count ? _lines[li + 1].Start : text.Length;
            // These cells have zero width, and Advance stays 0 from the reset.
            for (int i = line.End; i < next; i++)
            {
                ref var info = ref g.Characters[i];
                info.Line = li; info.Baseline = baseline; info.OriginX = x;
                info.BottomLeft = new Vector2(x, baseline - desc);
                info.TopRight = new Vector2(x, baseline + asc);
            }
        }
        g.VisibleCount = visible;
        Array.Copy(g.SourceVertices, g.Vertices, visible * 4);
        if (visible == 0)
        {
            // With nothing visible, min and max still hold their extreme seeds, so Bounds becomes
            // an empty rect at the aligned edge and the block's bottom.
            float ax = horizontal switch { 0 => rect.XMin, 1 => rect.Center.X, _ => rect.XMax };
            g.Bounds = new Rect(ax, top - block, 0f, 0f);
        }
        else g.Bounds = Rect.MinMax(min, max);
    }
}
