namespace Pebblix.Engine.UI;

/// <summary>
/// Measures of the UI font at a given size (all in the same units as the size, canvas units for texts).
/// A character's cell is its advance wide and runs from <see cref="GetDescent"/> below the baseline to
/// <see cref="GetAscent"/> above it; text layout places cells and the renderer draws each glyph inside its cell.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Horizontal distance from this character's origin to the next one's.</summary>
    float GetAdvance(char c, float fontSize);
    /// <summary>Extra distance between a pair (usually negative or 0).</summary>
    float GetKerning(char left, char right, float fontSize);
    /// <summary>Height of the cell above the baseline.</summary>
    float GetAscent(float fontSize);
    /// <summary>Depth of the cell below the baseline (a positive number).</summary>
    float GetDescent(float fontSize);
    /// <summary>Distance between the baselines of two lines.</summary>
    float GetLineHeight(float fontSize);
}
