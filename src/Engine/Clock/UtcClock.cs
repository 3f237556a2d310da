using System.Globalization;

namespace Pebblix.Engine.Clock;

/// <summary>UTC calendar time in 100-nanosecond ticks since year 1. Tests replace <see cref="Source"/>.</summary>
public static class UtcClock
{
    public static Func<long> Source { get; set; } = () => DateTime.UtcNow.Ticks;
    public static long NowTicks => Source();
    public static DateTime Now => new(NowTicks, DateTimeKind.Utc);
    public static void Reset() => Source = () => DateTime.UtcNow.Ticks;

    /// <summary>Ticks as they are stored: plain decimal digits, no separators, no leading zeros.</summary>
    public static string FormatTicks(long ticks) => ticks.ToString(CultureInfo.InvariantCulture);

    /// <summary>Stored ticks back to a number; an empty or unparsable text counts as 0 (the distant past).</summary>
    public static long ParseTicks(string text)
        => long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) ? t : 0L;
}
