namespace Pebblix.Engine.UI;

/// <summary>
/// Proportional widths close to a rounded sans-serif, used until a host loads the real font (and in
/// headless runs), so layout, wrapping and tests behave like the game without a window.
/// </summary>
public sealed class FallbackFontMetrics : IFontMetrics
{
    public static readonly FallbackFontMetrics Instance = new();

    public float GetAdvance(char c, float fontSize) => WidthEm(c) * fontSize;
    public float GetKerning(char left, char right, float fontSize) => 0f;
    public float GetAscent(float fontSize) => 0.8f * fontSize;
    public float GetDescent(float fontSize) => 0.2f * fontSize;
    public float GetLineHeight(float fontSize) => 1.2f * fontSize;

    /// <summary>Width of a character in ems.</summary>
    public static float WidthEm(char c)
    {
        switch (c)
        {
            case ' ': return 0.28f;
            case '\t': return 1.12f;
            case 'i': case 'l': case 'j': case '.': case ',': case ':': case ';': case '!': case '|': case '\'': case 'I': return 0.28f;
            case 'f': case 't': case 'r': case '(': case ')': case '[': case ']': case '-': case '"': return 0.38f;
            case 'm': case 'w': return 0.82f;
            case 'M': case 'W': return 0.88f;
            case '%': case '@': return 0.9f;
        }
        if (c >= '0' && c <= '9') return 0.56f;
        if (c >= 'a' && c <= 'z') return 0.54f;
        if (c >= 'A' && c <= 'Z') return 0.68f;
        return 0.6f;
    }
}
