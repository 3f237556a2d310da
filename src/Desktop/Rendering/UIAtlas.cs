using System.Numerics;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Rendering;
using Raylib_cs;

namespace Pebblix.Desktop.Rendering;

/// <summary>
/// One texture for the whole UI: both fonts' glyph atlases, a white patch for plain quads, and every
/// small sprite, so the UI draws in one call instead of one per texture change (with llvmpipe each
/// change of texture in the frame cost a stall of milliseconds). Samples come out as from the separate
/// textures: each font image sits at a corner aligned to its own size, and each sprite is tiled
/// around itself in a slot twice its size, so its mipmaps and the repeat wrap at its edges read the
/// same texels as before. Sprites that do not fit a slot keep a texture of their own.
/// </summary>
internal sealed class UIAtlas : IDisposable
{
    const int Slot = 256;      // a sprite up to half this, tiled around itself
    const int MaxSprite = Slot / 2;
    readonly TextureCache _sprites;
    readonly Dictionary<string, UISurface> _placed = new();
    readonly Texture2D _texture;
    readonly int _width, _height;
    readonly int _slotTop, _slotColumns, _slotCount;
    int _nextSlot;

    public UISurface White { get; }
    public UISurface Bold { get; }
    public UISurface Regular { get; }

    public UIAtlas(TextureCache sprites, FontAtlas bold, FontAtlas regular)
    {
        _sprites = sprites;
        var boldImage = Raylib.LoadImageFromTexture(bold.Font.Texture);
        var regularImage = Raylib.LoadImageFromTexture(regular.Font.Texture);
        Raylib.ImageFormat(ref boldImage, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageFormat(ref regularImage, PixelFormat.UncompressedR8G8B8A8);
        GiveOutlines(bold, boldImage);
        if (regular != bold) GiveOutlines(regular, regularImage);
        // Fonts side by side on the top row, sprite slots below, 2048 wide at least.
        int fontsWidth = Align(boldImage.Width, Slot) + Align(regularImage.Width, Slot);
        _width = Math.Max(2048, fontsWidth);
        _slotTop = Align(Math.Max(boldImage.Height, regularImage.Height), Slot);
        _slotColumns = _width / Slot;
        _height = _slotTop + 4 * Slot;
        _slotCount = _slotColumns * 4;

        var pixels = new byte[_width * _height * 4];
        Copy(boldImage, pixels, _width, 0, 0);
        int regularX = Align(boldImage.Width, Slot);
        Copy(regularImage, pixels, _width, regularX, 0);
        // Slot 0 is white: plain quads all sample its middle.
        var (wx, wy) = SlotOrigin(_nextSlot++);
        for (int y = 0; y < Slot; y++) Array.Fill(pixels, (byte)255, ((wy + y) * _width + wx) * 4, Slot * 4);
        White = new UISurface(default, new Vector2((wx + Slot / 2f) / _width, (wy + Slot / 2f) / _height), Vector2.Zero, Slot, Slot);
        _texture = Upload(pixels, _width, _height);
        White = White with { Texture = _texture };
        Bold = new UISurface(_texture, Vector2.Zero, new Vector2(boldImage.Width / (float)_width, boldImage.Height / (float)_height), boldImage.Width, boldImage.Height);
        Regular = new UISurface(_texture, new Vector2(regularX / (float)_width, 0f), new Vector2(regularImage.Width / (float)_width, regularImage.Height / (float)_height), regularImage.Width, regularImage.Height);
        Raylib.UnloadImage(boldImage);
        Raylib.UnloadImage(regularImage);
    }

    static unsafe void GiveOutlines(FontAtlas font, Image image)
    {
        if (font.Loaded) font.Outlines.UseSource(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height);
    }

    static int Align(int v, int to) => (v + to - 1) / to * to;

    (int x, int y) SlotOrigin(int slot) => (slot % _slotColumns * Slot, _slotTop + slot / _slotColumns * Slot);

    static unsafe void Copy(Image image, byte[] pixels, int atlasWidth, int x0, int y0)
    {
        var src = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
        for (int y = 0; y < image.Height; y++)
            src.Slice(y * image.Width * 4, image.Width * 4).CopyTo(pixels.AsSpan(((y0 + y) * atlasWidth + x0) * 4));
    }

    static unsafe Texture2D Upload(byte[] pixels, int width, int height)
    {
        Texture2D tex;
        fixed (byte* p = pixels)
        {
            var img = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    /// <summary>The named sprite: its place in the atlas, or a texture of its own when it does not fit one.</summary>
    public UISurface Sprite(string name)
    {
        if (_placed.TryGetValue(name, out var s)) return s;
        s = Place(name);
        _placed[name] = s;
        return s;
    }

    UISurface Place(string name)
    {
        var data = _sprites.LoadPixels(name, () => ProceduralSprites.Create(name));
        bool fits = data != null && data.Smooth && _nextSlot < _slotCount
            && data.Width <= MaxSprite && data.Height <= MaxSprite && IsPowerOfTwo(data.Width) && IsPowerOfTwo(data.Height);
        if (!fits)
        {
            var own = _sprites.Get(name, () => ProceduralSprites.Create(name));
            return UISurface.Of(own);
        }
        var (sx, sy) = SlotOrigin(_nextSlot++);
        // The sprite at the slot's middle, repeated around it as the wrap would.
        const int ox = Slot / 4;
        var slot = new byte[Slot * Slot * 4];
        for (int y = 0; y < Slot; y++)
            for (int x = 0; x < Slot; x++)
            {
                int u = Mod(x - ox, data.Width), v = Mod(y - ox, data.Height);
                Buffer.BlockCopy(data.Pixels, (v * data.Width + u) * 4, slot, (y * Slot + x) * 4, 4);
            }
        // The frame's quads so far still sample the atlas as it was.
        Rlgl.DrawRenderBatchActive();
        Raylib.UpdateTextureRec(_texture, new Rectangle(sx, sy, Slot, Slot), slot);
        var tex = _texture;
        Raylib.GenTextureMipmaps(ref tex);
        return new UISurface(_texture, new Vector2((sx + ox) / (float)_width, (sy + ox) / (float)_height),
            new Vector2(data.Width / (float)_width, data.Height / (float)_height), data.Width, data.Height);
    }

    static int Mod(int a, int m) => ((a % m) + m) % m;
    static bool IsPowerOfTwo(int v) => v > 0 && (v & (v - 1)) == 0;

    public void Dispose() => Raylib.UnloadTexture(_texture);
}
