using System.Globalization;

namespace Pebblix.Game.Economy;

/// <summary>Short forms of large numbers (2500 as 2.50K) for tight labels such as the spin wheel's.</summary>
public static class ConversionUtilities
{
    public sealed class ConversionGroup
    {
        public char Symbol { get; }
        public long Divider { get; }
        /// <summary>Decimal digits the divider spans.</summary>
        public int Power { get; }

        public ConversionGroup(char symbol, long divider, int power)
        {
            Symbol = symbol;
            Divider = divider;
            Power = power;
        }
    }

    static readonly ConversionGroup[] _conversionGroups =
    {
        new('k', 1000, 3),
        new('m', 1000000, 6),
        new('b', 1000000000, 9),
    };

    /// <summary>
    /// value in the largest group it reaches, with up to <paramref name="meaninfulChars"/> decimals
    /// (fewer when the group has fewer digits; none when negative). The fraction rounds half to even,
    /// the separator is the current culture's. Values below 1000 come back in plain digits.
    /// </summary>
    public static string ConvertIntToShortStringForm(long value, int meaninfulChars, bool uppercase)
    {
        int index = -1;
        for (int i = _conversionGroups.Length - 1; i >= 0; i--)
            if (_conversionGroups[i].Divider <= value) { index = i; break; }
        if (index < 0) return value.ToString(CultureInfo.InvariantCulture);

        var group = _conversionGroups[index];
        int decimals = meaninfulChars < 0 ? 0 : Math.Min(meaninfulChars, group.Power);
        long whole = value / group.Divider;
        long rem = value - whole * group.Divider;

        if (rem == 0) return Whole(whole) + Symbol(group, uppercase);

        long scale = Pow10(group.Power - decimals);
        long f = (long)Math.Round(rem / (double)scale, MidpointRounding.ToEven);
        long full = Pow10(decimals);

        if (decimals > 0)
        {
            // 1999 with two decimals rounds its fraction up to 100: carry it into the whole part (2.00K, not 1.100K).
            if (f >= full) { whole += 1; f = 0; }
            if (whole >= 1000 && index + 1 < _conversionGroups.Length)
                return "1" + DecimalSeparator + new string('0', decimals) + Symbol(_conversionGroups[index + 1], uppercase);
            return Whole(whole) + DecimalSeparator + f.ToString("D" + decimals, CultureInfo.InvariantCulture) + Symbol(group, uppercase);
        }

        long t = whole + f;
        if (t == 1000 && index + 1 < _conversionGroups.Length) return "1" + Symbol(_conversionGroups[index + 1], uppercase);
        return Whole(t) + Symbol(group, uppercase);
    }

    static string DecimalSeparator => CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator;
    static string Whole(long n) => n.ToString(CultureInfo.InvariantCulture);
    static string Symbol(ConversionGroup g, bool uppercase) => (uppercase ? char.ToUpperInvariant(g.Symbol) : g.Symbol).ToString();

    static long Pow10(int n)
    {
        long p = 1;
        for (int i = 0; i < n; i++) p *= 10;
        return p;
    }
}
