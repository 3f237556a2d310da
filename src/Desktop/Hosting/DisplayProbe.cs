using System.Runtime.InteropServices;

namespace Pebblix.Desktop.Hosting;

/// <summary>
/// Whether a window can be opened at all. The raylib build we ship carries on after its window system
/// fails to start and crashes in its first GL call, so on Linux the X display is tried first (the window
/// system raylib uses there) and a missing one is reported instead of a crash.
/// </summary>
internal static unsafe class DisplayProbe
{
    public static bool DisplayReachable()
    {
        if (!OperatingSystem.IsLinux()) return true;
        // A Wayland session without X: raylib is left to try (and to say so) itself.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return false;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return true;
            var display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            ((delegate* unmanaged<IntPtr, int>)close)(display);
            return true;
        }
        finally { NativeLibrary.Free(lib); }
    }
}
