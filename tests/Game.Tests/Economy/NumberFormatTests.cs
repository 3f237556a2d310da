/*
 * Checks how gold, shortened numbers and polar vectors are turned into text or coordinates. The
 * formatting tests run inside WithCulture, which swaps the current culture for the length of one
 * action, so the results do not depend on the machine. FormatGold must ignore that culture, while
 * the short form must take its decimal separator from it.
 */
using System.Globalization;
using System.Numerics;
using Pebblix.Game.Economy;

namespace Pebblix.Game.Tests.Economy;

public class NumberFormatTests
{
    /// <summary>
    /// The previous culture comes back even when an assertion throws, so a failing case cannot
    /// affect later ones.
    /// </summary>
    static void WithCulture(CultureInfo culture, Action action)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        try { action(); }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    /// <summary>
    /// InvariantCulture is read-only; its clone can be changed.
    /// </summary>
    static CultureInfo CultureWith(string decimalSeparator, string groupSeparator)
    {
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        c.NumberFormat.NumberDecimalSeparator = decimalSeparator;
        c.NumberFormat.NumberGroupSeparator = groupSeparator;
        return c;
    }

    [Theory]
    [InlineData(1234567, "1 234 567")]
    [InlineData(999, "999")]
    [InlineData(1000, "1 000")]
    [InlineData(0, "0")]
    [InlineData(int.MaxValue, "2 147 483 647")]
    public void GoldIsGroupedBySpacesWhateverTheMachinesLanguage(int gold, string expected)
    {
        // A machine that groups with full stops must not change the counter.
        WithCulture(CultureWith(",", "."), () => Assert.Equal(expected, GeneralUtils.FormatGold(gold)));
        WithCulture(CultureInfo.InvariantCulture, () => Assert.Equal(expected, GeneralUtils.FormatGold(gold)));
    }

    /// <summary>
    /// The fraction is rounded apart from the whole part: 12345 is 12 and 34.5 hundredths, which
    /// becomes 12.34K. With no decimals 1500 is 1 and 0.5, giving 1K, although rounding 1.5 to even
    /// would give 2. Exact thousands drop their decimals, but a carry keeps them, as in 2.00K.
    /// Values below 1000, negative ones included, are printed in full.
    /// </summary>
    [Theory]
    [InlineData(999, 2, true, "999")]
    [InlineData(0, 2, true, "0")]
    [InlineData(-5000, 2, true, "-5000")]
    [InlineData(1000, 2, true, "1K")]
    [InlineData(1500, 2, true, "1.50K")]
    [InlineData(1050, 2, true, "1.05K")]
    [InlineData(12345, 2, true, "12.34K")]   // 34.5 rounds to the even 34
    [InlineData(12355, 2, true, "12.36K")]   // 35.5 rounds to the even 36
    [InlineData(1234567, 2, true, "1.23M")]
    [InlineData(2500000000, 2, true, "2.50B")]
    [InlineData(5000, 2, false, "5k")]
    [InlineData(1500, 5, true, "1.500K")]    // never more decimals than the group has digits
    [InlineData(999600, 0, true, "1M")]      // rolls over into the next group
    [InlineData(999600, 0, false, "1m")]
    [InlineData(999400, 0, true, "999K")]
    [InlineData(1500, -1, true, "1K")]       // negative means no decimals; the fraction 0.5 rounds to the even 0
    [InlineData(2500, 0, true, "2K")]
    [InlineData(1999, 2, true, "2.00K")]     // a fraction rounding up to 100 carries into the whole part
    [InlineData(999999, 2, true, "1.00M")]
    public void ShortFormRoundsHalfToEvenAndRollsOver(long value, int decimals, bool upper, string expected)
        => WithCulture(CultureInfo.InvariantCulture,
            () => Assert.Equal(expected, ConversionUtilities.ConvertIntToShortStringForm(value, decimals, upper)));

    [Fact]
    public void ShortFormUsesTheMachinesDecimalSeparator()
        => WithCulture(CultureWith(",", " "),
            () => Assert.Equal("1,50K", ConversionUtilities.ConvertIntToShortStringForm(1500, 2, true)));

    /// <summary>
    /// The result is (cos, sin) of the angle in degrees times the length, so 90 and 2 give (0, 2).
    /// Four decimals absorb float error.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 0f)]
    [InlineData(90f, 2f, 0f, 2f)]
    [InlineData(180f, 3f, -3f, 0f)]
    [InlineData(-45f, 1f, 0.70710677f, -0.70710677f)]
    public void AngularTangentIsThePolarVector(float angle, float length, float x, float y)
    {
        Vector2 v = GeneralUtils.GetAngularTangent(angle, length);
        Assert.Equal(x, v.X, 4);
        Assert.Equal(y, v.Y, 4);
    }
}
