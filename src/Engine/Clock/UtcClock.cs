namespace Pebblix.Engine.Clock;

/// <summary>UTC calendar time in 100-nanosecond ticks since year 1. Tests replace <see cref="Source"/>.</summary>
public static class UtcClock
{
    public static Func<long> Source { get; set; } = () => DateTime.UtcNow.Ticks;
    public static long NowTicks => Source();
    public static DateTime Now => new(NowTicks, DateTimeKind.Utc);
    public static void Reset() => Source = () => DateTime.UtcNow.Ticks;
}
