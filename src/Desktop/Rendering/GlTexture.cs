using System.Runtime.InteropServices;
using Pebblix.Engine.Logging;

namespace Pebblix.Desktop.Rendering;

/// <summary>
/// A one-channel texture (read as white with that channel as alpha), sampled a level finer than its
/// scale says, whose mip levels are written one by one: rlgl has no calls for any of that. Straight to the GL library
/// the window's context came from; where that cannot be reached, <see cref="Create"/> gives 0.
/// </summary>
internal static class GlTexture
{
    const uint Texture2D = 0x0DE1, Red = 0x1903, R8 = 0x8229, UnsignedByte = 0x1401, UnpackAlignment = 0x0CF5;
    const uint MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803, BaseLevel = 0x813C, MaxLevel = 0x813D, SwizzleRgba = 0x8E46, LodBias = 0x8501;
    const int Linear = 0x2601, LinearMipmapLinear = 0x2703, ClampToEdge = 0x812F, One = 1;
    static bool _unavailable;

    [DllImport("libGL.so.1", EntryPoint = "glGenTextures")] static extern unsafe void GenTextures(int n, uint* ids);
    [DllImport("libGL.so.1", EntryPoint = "glDeleteTextures")] static extern unsafe void DeleteTextures(int n, uint* ids);
    [DllImport("libGL.so.1", EntryPoint = "glBindTexture")] static extern void BindTexture(uint target, uint id);
    [DllImport("libGL.so.1", EntryPoint = "glPixelStorei")] static extern void PixelStore(uint name, int value);
    [DllImport("libGL.so.1", EntryPoint = "glTexParameteri")] static extern void Parameter(uint target, uint name, int value);
    [DllImport("libGL.so.1", EntryPoint = "glTexParameterf")] static extern void ParameterF(uint target, uint name, float value);
    [DllImport("libGL.so.1", EntryPoint = "glTexParameteriv")] static extern unsafe void Parameters(uint target, uint name, int* values);
    [DllImport("libGL.so.1", EntryPoint = "glTexImage2D")] static extern unsafe void TexImage(uint target, int level, int internalFormat, int w, int h, int border, uint format, uint type, byte* data);
    [DllImport("libGL.so.1", EntryPoint = "glTexSubImage2D")] static extern unsafe void TexSubImage(uint target, int level, int x, int y, int w, int h, uint format, uint type, byte* data);

    /// <summary>A clear texture <paramref name="size"/> square with all its levels; 0 when it cannot be made.</summary>
    public static unsafe uint Create(int size)
    {
        if (_unavailable || !OperatingSystem.IsLinux()) return 0;
        try
        {
            uint id;
            GenTextures(1, &id);
            BindTexture(Texture2D, id);
            PixelStore(UnpackAlignment, 1);
            int top = -1;
            var clear = new byte[size * size];
            fixed (byte* p = clear)
                for (int w = size; w >= 1; w /= 2) TexImage(Texture2D, ++top, (int)R8, w, w, 0, Red, UnsignedByte, p);
            Parameter(Texture2D, BaseLevel, 0);
            ParameterF(Texture2D, LodBias, -1f);
            Parameter(Texture2D, MaxLevel, top);
            Parameter(Texture2D, MinFilter, LinearMipmapLinear);
            Parameter(Texture2D, MagFilter, Linear);
            Parameter(Texture2D, WrapS, ClampToEdge);
            Parameter(Texture2D, WrapT, ClampToEdge);
            int* swizzle = stackalloc int[] { One, One, One, (int)Red };
            Parameters(Texture2D, SwizzleRgba, swizzle);
            BindTexture(Texture2D, 0);
            return id;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"Outline images cannot be made here ({e.GetType().Name}); outlines are drawn as copies");
            _unavailable = true;
            return 0;
        }
    }

    /// <summary>Writes each piece (one byte a texel) into its level of the texture.</summary>
    public static unsafe void Update(uint texture, IReadOnlyList<OutlineGlyphs.Piece> pieces)
    {
        BindTexture(Texture2D, texture);
        PixelStore(UnpackAlignment, 1);
        foreach (var p in pieces)
            fixed (byte* data = p.Pixels) TexSubImage(Texture2D, p.Level, p.X, p.Y, p.Width, p.Height, Red, UnsignedByte, data);
        BindTexture(Texture2D, 0);
    }

    public static unsafe void Delete(uint texture)
    {
        if (texture != 0) DeleteTextures(1, &texture);
    }
}
