namespace Pebblix.Engine.Clock;

/// <summary>
/// A clock a test moves by hand. Creating one installs it as <see cref="UtcClock.Source"/>;
/// disposing it puts the real clock back (an engine reset does too).
/// </summary>
public sealed class ManualClock : IDisposable
{
    long _ticks;
    readonly Func<long> _source;

    public ManualClock(long ticks)
    {
        _ticks = ticks;
        _source = () => Interlocked.Read(ref _ticks);
        Install();
    }

    public ManualClock(DateTime utc) : this(utc.ToUniversalTime().Ticks) { }

    /// <summary>Starts at 2026-01-01 12:00 UTC.</summary>
    public ManualClock() : this(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)) { }

    public long Ticks => Interlocked.Read(ref _ticks);
    public DateTime Now => new(Ticks, DateTimeKind.Utc);
    public bool IsInstalled => UtcClock.Source == _source;

    public void Install() => UtcClock.Source = _source;
    public void Set(long ticks) => Interlocked.Exchange(ref _ticks, ticks);
    public void Set(DateTime utc) => Set(utc.ToUniversalTime().Ticks);
    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
    public void AdvanceSeconds(double seconds) => Advance(TimeSpan.FromSeconds(seconds));

    public void Dispose()
    {
        if (IsInstalled) UtcClock.Reset();
    }
}
