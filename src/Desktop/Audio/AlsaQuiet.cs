using System.Runtime.InteropServices;

namespace Pebblix.Desktop.Audio;

/// <summary>
/// Gives ALSA an error handler that says nothing. ALSA writes its complaints straight to stderr while
/// the sound device is looked for; the game reports a missing device itself, in one line.
/// </summary>
internal static unsafe class AlsaQuiet
{
    static bool _done;

    public static void Install()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        // The handler is variadic in C; a callee that ignores the extra arguments is safe to hand over.
        ((delegate* unmanaged<delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void>, int>)set)(&Ignore);
    }

    [UnmanagedCallersOnly]
    static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr format) { }
}
