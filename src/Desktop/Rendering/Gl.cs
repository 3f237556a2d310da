using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pebblix.Desktop.Rendering;

/// <summary>The few GL calls raylib does not give us, from the system's GL library; each says when it is missing.</summary>
internal static unsafe class Gl
{
    public const int Less = 0x0201, LessOrEqual = 0x0203;

    [DllImport("libGL.so.1", EntryPoint = "glGetError")]
    static extern int GetErrorNative();

    [DllImport("libGL.so.1", EntryPoint = "glDepthFunc")]
    static extern void DepthFuncNative(int func);

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    static extern IntPtr GetProcAddressNative(string name);

    // raylib's own, with parameters the binding lost: the two rectangles' corners and the buffers.
    [DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    public static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    static bool _missing;

    /// <summary>Reads out every pending error and returns the last; 0 also when it cannot be asked.</summary>
    public static int Error()
    {
        if (_missing) return 0;
        try
        {
            int last = 0;
            for (int i = 0, e; i < 16 && (e = GetErrorNative()) != 0; i++) last = e;
            return last;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _missing = true; return 0; }
    }

    /// <summary>Sets the depth comparison; false when the GL library is not there to ask (nothing changed).</summary>
    public static bool DepthFunc(int func)
    {
        if (_missing) return false;
        try { DepthFuncNative(func); return true; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _missing = true; return false; }
    }

    /// <summary>The address of a GL function, or zero.</summary>
    public static IntPtr ProcAddress(string name)
    {
        if (_missing) return IntPtr.Zero;
        try { return GetProcAddressNative(name); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _missing = true; return IntPtr.Zero; }
    }
}
