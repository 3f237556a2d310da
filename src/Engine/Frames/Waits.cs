namespace Pebblix.Engine.Frames;

/// <summary>Something a routine can yield to wait on; it resumes once <see cref="KeepWaiting"/> turns false.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}

/// <summary>Waits game seconds, measured from the moment it is yielded.</summary>
public sealed class WaitSeconds : IWait, IStartableWait
{
    readonly double _seconds;
    double _until = double.NaN;
    public WaitSeconds(float seconds) { _seconds = seconds; }
    void IStartableWait.Begin() => _until = Time.GameTimeExact + _seconds;
    // The tolerance keeps 0.4 s at 60 frames a second at exactly 24 frames despite rounding.
    public bool KeepWaiting => double.IsNaN(_until) || Time.GameTimeExact < _until - 1e-6;
}

/// <summary>Waits real seconds (unaffected by game time).</summary>
public sealed class WaitRealSeconds : IWait, IStartableWait
{
    readonly double _seconds;
    double _until = double.NaN;
    public WaitRealSeconds(float seconds) { _seconds = seconds; }
    void IStartableWait.Begin() => _until = Time.RealTimeExact + _seconds;
    public bool KeepWaiting => double.IsNaN(_until) || Time.RealTimeExact < _until - 1e-6;
}

public sealed class WaitUntil : IWait
{
    readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) { _condition = condition; }
    public bool KeepWaiting => !_condition();
}

public sealed class WaitWhile : IWait
{
    readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) { _condition = condition; }
    public bool KeepWaiting => _condition();
}

/// <summary>Waits a number of frames (1 = the next frame, like yielding null).</summary>
public sealed class WaitFrames : IWait, IStartableWait
{
    readonly int _frames;
    int _until;
    public WaitFrames(int frames) { _frames = Math.Max(1, frames); }
    void IStartableWait.Begin() => _until = Time.FrameCount + _frames;
    public bool KeepWaiting => Time.FrameCount < _until;
}

/// <summary>A wait whose clock starts when the routine yields it (so one instance can be built early).</summary>
internal interface IStartableWait
{
    void Begin();
}

/// <summary>Short names for the usual waits: <c>yield return Wait.Seconds(0.4f);</c></summary>
public static class Wait
{
    public static WaitSeconds Seconds(float s) => new(s);
    public static WaitRealSeconds RealSeconds(float s) => new(s);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitWhile While(Func<bool> condition) => new(condition);
    public static WaitFrames Frames(int n) => new(n);
    /// <summary>Yielding null also waits one frame.</summary>
    public static object Frame => null;
}
