namespace Pebblix.Engine.Frames;

/// <summary>Clock of the frame loop. The game never scales time, so game time equals real time.</summary>
public static class Time
{
    /// <summary>Game seconds of the current frame.</summary>
    public static float DeltaTime { get; internal set; }
    /// <summary>Real seconds since the previous frame, as measured by the host.</summary>
    public static float UnscaledDeltaTime { get; internal set; }
    /// <summary>Game seconds since start (double so long sessions keep exact waits).</summary>
    public static double GameTimeExact { get; internal set; }
    public static float GameTime => (float)GameTimeExact;
    /// <summary>Real seconds since start.</summary>
    public static double RealTimeExact { get; internal set; }
    public static float RealTime => (float)RealTimeExact;
    /// <summary>Length of one physics step in seconds; a setting.</summary>
    public static float FixedDeltaTime { get; set; } = 1f / 60f;
    /// <summary>Longest frame the loop simulates; longer hitches are clipped so physics does not spiral.</summary>
    public static float MaximumDeltaTime { get; set; } = 0.1f;
    public static int FrameCount { get; internal set; }
    /// <summary>Frames per second the host aims for (&lt;= 0: as fast as possible).</summary>
    public static int TargetFrameRate { get; set; } = 60;
    public static bool VSync { get; set; }
    /// <summary>True while the fixed-step phase runs (physics callbacks see it).</summary>
    public static bool InFixedStep { get; internal set; }

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = 0f;
        GameTimeExact = RealTimeExact = 0d;
        FixedDeltaTime = 1f / 60f;
        MaximumDeltaTime = 0.1f;
        FrameCount = 0;
        TargetFrameRate = 60;
        VSync = false;
        InFixedStep = false;
    }
}
