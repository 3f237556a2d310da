/*
 * Loads textures by name and keeps each result until Dispose, so a name is looked up on disk or
 * generated only once. Get asks the dictionary first, then Load, which has LoadPixels find the
 * image and Upload send it to the GPU. LoadPixels also serves callers that want the pixels alone,
 * and caches nothing. The cache owns the textures it returns from Get and White, so callers must
 * not unload them.
 */
using Pebblix.Engine.Logging;
using Pebblix.Engine.Rendering;
using Raylib_cs;

namespace Pebblix.Desktop.Rendering;

/// <summary>
/// GPU textures by name: a PNG from a content folder when there is one, else a texture the engine
/// generates (<see cref="TextureLibrary"/>), else plain white with one warning. Nothing is ever missing.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    readonly Dictionary<string, Texture2D> _textures = new();
    readonly string[] _folders;
    readonly HashSet<string> _warned = new();
    /// <summary>
    /// Made on first use and meaningful only while _hasWhite is set.
    /// </summary>
    Texture2D _white;
    bool _hasWhite;

    /// <summary>
    /// The order matters: the first folder holding a file wins.
    /// </summary>
    public TextureCache(params string[] folders) { _folders = folders.Where(f => !string.IsNullOrEmpty(f)).ToArray(); }

    public Texture2D White
    {
        get
        {
            if (!_hasWhite)
            {
                var img = Raylib.GenImageColor(4, 4, Raylib_cs.Color.White);
                _white = Raylib.LoadTextureFromImage(img);
                Raylib.UnloadImage(img);
                _hasWhite = true;
            }
            return _white;
        }
    }

    public bool TryGetFile(string name, out string path)
    {
        path = null;
        // Refuses two dots in a row anywhere, so "a..b" is turned down too.
        if (string.IsNullOrEmpty(name) || name.Contains("..")) return false;
        foreach (var folder in _folders)
        {
            // "ball" becomes "ball.png", while "Ball.PNG" is kept as written.
            var p = Path.Combine(folder, name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? name : name + ".png");
            if (File.Exists(p)) { path = p; return true; }
        }
        return false;
    }

    /// <summary>The named texture; <paramref name="fallback"/> makes one when neither a file nor the library has it.</summary>
    public Texture2D Get(string name, Func<TextureData> fallback = null)
    {
        if (string.IsNullOrEmpty(name)) return White;
        // A known name ignores the fallback, so the first call decides what the name shows.
        if (_textures.TryGetValue(name, out var t)) return t;
        t = Load(name, fallback);
        _textures[name] = t;
        return t;
    }

    Texture2D Load(string name, Func<TextureData> fallback)
    {
        var data = LoadPixels(name, fallback);
        if (data != null) return Upload(data);
        if (_warned.Add(name)) Log.Warning($"No texture named '{name}'; drawing it white");
        return White;
    }

    /// <summary>The named image in memory (file, else library, else <paramref name="fallback"/>), or null when none has it.</summary>
    public unsafe TextureData LoadPixels(string name, Func<TextureData> fallback = null)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (TryGetFile(name, out var path))
        {
            var img = Raylib.LoadImage(path);
            if (Raylib.IsImageValid(img))
            {
                // The copy below takes four bytes a pixel, so the image is converted first
                // whatever the file held.
                Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                var data = new TextureData(img.Width, img.Height);
                new ReadOnlySpan<byte>(img.Data, data.Pixels.Length).CopyTo(data.Pixels);
                Raylib.UnloadImage(img);
                return data;
            }
            Raylib.UnloadImage(img);
            Log.Warning($"Texture file '{path}' could not be read; using a generated one");
        }
        // Also reached when a file exists but cannot be read; later folders are not tried then.
        return TextureLibrary.Create(name) ?? fallback?.Invoke();
    }

    public static unsafe Texture2D Upload(TextureData data)
    {
        Texture2D tex;
        // The image only borrows the pinned array for the upload, so it must not be passed to
        // UnloadImage.
        fixed (byte* p = data.Pixels)
        {
            var img = new Image { Data = p, Width = data.Width, Height = data.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        if (data.Smooth) Smooth(ref tex);
        else Raylib.SetTextureFilter(tex, TextureFilter.Point);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    static void Smooth(ref Texture2D tex)
    {
        // Trilinear filtering needs the mipmaps, so they are generated first; passing by reference
        // lets the caller's struct record their count.
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
    }

    public void Dispose()
    {
        // White can sit under many names, so it is skipped here and unloaded once below.
        foreach (var t in _textures.Values) if (t.Id != _white.Id) Raylib.UnloadTexture(t);
        _textures.Clear();
        if (_hasWhite) Raylib.UnloadTexture(_white);
        _hasWhite = false;
    }
}
