using System.Runtime.InteropServices;
using Pebblix.Engine.Logging;

namespace Pebblix.Desktop.Rendering;

/// <summary>
/// Writes a texture's mip levels one by one, which rlgl has no call for (it only updates the first
/// level). Straight to the GL library the window's context came from; where that cannot be reached,
/// <see cref="Update"/> says so and the caller filters the levels from the first instead.
/// </summary>
internal static class GlTexture
{
    const uint Texture2D = 0x0DE1, Rg = 0x8227, UnsignedByte = 0x1401, UnpackAlignment = 0x0CF5;
    static bool _unavailable;

    [DllImport("libGL.so.1", EntryPoint = "glBindTexture")] static extern void BindTexture(uint target, uint id);
    [DllImport("libGL.so.1", EntryPoint = "glPixelStorei")] static extern void PixelStore(uint name, int value);
    [DllImport("libGL.so.1", EntryPoint = "glTexSubImage2D")] static extern unsafe void TexSubImage(uint target, int level, int x, int y, int w, int h, uint format, uint type, byte* data);

    /// <summary>Writes each piece (two bytes a texel: grey, alpha) into its level of the texture.</summary>
    public static unsafe bool Update(uint texture, IReadOnlyList<OutlineGlyphs.Piece> pieces)
    {
        if (_unavailable || !OperatingSystem.IsLinux()) return false;
        try
        {
            BindTexture(Texture2D, texture);
            PixelStore(UnpackAlignment, 1);
            foreach (var p in pieces)
                fixed (byte* data = p.Pixels) TexSubImage(Texture2D, p.Level, p.X, p.Y, p.Width, p.Height, Rg, UnsignedByte, data);
            BindTexture(Texture2D, 0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"Texture levels cannot be written one by one ({e.GetType().Name}); outlines are filtered from their first level");
            _unavailable = true;
            return false;
        }
    }
}
