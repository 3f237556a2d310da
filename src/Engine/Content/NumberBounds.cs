using System.Globalization;
using System.Reflection;

namespace Pebblix.Engine.Content;

/// <summary>The values a number read from content may take: always finite, and within these limits.</summary>
internal readonly record struct NumberBounds(double Min, double Max)
{
    /// <summary>
    /// Nothing in the game's world or screens comes near this (a day in seconds is 86,400); a number beyond
    /// it is a typo or damage, and taken as it is it can hang a build or take all memory.
    /// </summary>
    public const double Limit = 1_000_000;

    public static readonly NumberBounds Default = new(-Limit, Limit);
    /// <summary>Any number the field's type holds.</summary>
    public static readonly NumberBounds Whole = new(double.MinValue, double.MaxValue);

    /// <summary>The bounds a member declares, or the default.</summary>
    public static NumberBounds Of(MemberInfo info)
    {
        var range = info.GetCustomAttribute<RangeAttribute>(true);
        if (range != null) return new NumberBounds(range.Min, range.Max);
        if (info.IsDefined(typeof(NonNegativeAttribute), true)) return new NumberBounds(0, Limit);
        return Default;
    }

    public bool Contains(double value) => value >= Min && value <= Max;

    /// <summary>What the value should have been, for the error line.</summary>
    public string Describe() => $"a number from {Format(Min)} to {Format(Max)}";

    static string Format(double d) => d.ToString("0.####", CultureInfo.InvariantCulture);
}
