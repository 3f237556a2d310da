using Pebblix.Engine.Logging;
using Raylib_cs;

namespace Pebblix.Desktop.Rendering;

/// <summary>
/// The still part of the world's picture (the background and the baked bands, colour and depth) kept in
/// an offscreen target between frames. While nothing in it changes, a frame starts by copying it in place
/// of the clear and the bands, and draws only what moves over it. It is drawn again when it goes stale,
/// and not kept at all while it changes frame after frame (a stroke, the camera sliding): drawing it aside
/// then would only add a copy.
/// </summary>
/// <remarks>
/// Copies must be exact, or whatever meets the still world at equal depth (a piston in its slot, the
/// inside of a pit) would show through along other lines. Depth is only ever copied into a target made
/// like the layer (the scaled view). Into the window, whose depth buffer is of another kind, only colour
/// is copied and the bands' depth is drawn again; and since software GL rasterises the window upside
/// down from an offscreen target (rounding pixels a little differently), the layer for the window is
/// drawn with the window's orientation (an upper-left clip origin) and turned over by the copy.
/// </remarks>
internal sealed class StaticLayer : IDisposable
{
    public enum Mode { Direct, Rebuild, Copy }

    const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40;
    const int GlColorBufferBit = 0x4000, GlDepthBufferBit = 0x100;
    const int GlLowerLeft = 0x8CA1, GlUpperLeft = 0x8CA2, GlNegativeOneToOne = 0x935E;

    RenderTexture2D _target;
    bool _hasTarget, _built, _builtFlipped, _failed, _checkedCopy, _checkedPresent;
    int _builtVersion, _lastVersion = int.MinValue;

    /// <summary>
    /// Whether the layer is used at all. Off for now: with all of software GL's threads the copy into the
    /// window costs about what the bands save (it pays in a level held still, not while the camera
    /// follows the balls). The drawing benchmark measures each scene both ways.
    /// </summary>
    public bool Enabled { get; set; }
    /// <summary>What this frame does with the layer.</summary>
    public Mode Current { get; private set; }

    /// <summary>
    /// Picks this frame's way of drawing for the still picture at <paramref name="version"/> and size;
    /// <paramref name="forWindow"/> when the frame goes to the window (not into a scaled target).
    /// The layer is drawn aside only once the picture has stayed the same for a frame.
    /// </summary>
    public Mode Choose(int version, int width, int height, bool forWindow, bool usable)
    {
        bool steady = version == _lastVersion;
        _lastVersion = version;
        if (!Enabled || _failed || !usable || (forWindow && !CanFlip)) { _built = false; return Current = Mode.Direct; }
        bool same = _hasTarget && _target.Texture.Width == width && _target.Texture.Height == height && _builtFlipped == forWindow;
        if (_built && same && _builtVersion == version) return Current = Mode.Copy;
        _built = false;
        return Current = steady ? Mode.Rebuild : Mode.Direct;
    }

    /// <summary>Draws the layer aside (before the frame's own target is bound); false when the GL refused the target.</summary>
    public bool Build(int width, int height, int version, bool forWindow, Raylib_cs.Color background, Action drawBands)
    {
        _built = false;
        if (!Ensure(ref _target, ref _hasTarget, width, height)) return false;
        Raylib.BeginTextureMode(_target);
        if (forWindow && !FlipChecked())
        {
            Raylib.EndTextureMode();
            return false;
        }
        Raylib.ClearBackground(background);
        drawBands();
        Rlgl.DrawRenderBatchActive();
        if (forWindow) ClipOrigin(GlLowerLeft);
        Raylib.EndTextureMode();
        _built = true;
        _builtFlipped = forWindow;
        _builtVersion = version;
        return true;
    }

    /// <summary>
    /// Copies colour and depth into <paramref name="framebuffer"/>, a target of the layer's size made
    /// like it (the scaled view's). False when the GL refused: the caller then clears and draws the bands itself.
    /// </summary>
    public bool CopyTo(uint framebuffer)
    {
        if (!_built) return false;
        int w = _target.Texture.Width, h = _target.Texture.Height;
        return Blit(_target.Id, framebuffer, w, h, 0, 0, h, GlColorBufferBit | GlDepthBufferBit, ref _checkedCopy, "copy it");
    }

    /// <summary>
    /// Copies the layer's colour into the window with its bottom-left corner at (<paramref name="x"/>,
    /// <paramref name="y"/>), counted from the bottom, turned the right way up. Its depth is not copied
    /// (not exact into the window's kind of buffer): the bands' depth is drawn again, which is cheap.
    /// </summary>
    public bool CopyColourToWindow(int x, int y)
    {
        if (!_built || !_builtFlipped) return false;
        int w = _target.Texture.Width, h = _target.Texture.Height;
        return Blit(_target.Id, 0, w, h, x, y + h, y, GlColorBufferBit, ref _checkedPresent, "copy it into the window");
    }

    // The whole of a w × h target into (x, y0)..(x + w, y1) of another; y1 < y0 turns it over.
    bool Blit(uint from, uint to, int w, int h, int x, int y0, int y1, int mask, ref bool checkedOnce, string what)
    {
        Rlgl.DrawRenderBatchActive();
        if (!checkedOnce) Gl.Error(); // what others left pending is not ours
        Rlgl.BindFramebuffer(GlReadFramebuffer, from);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, to);
        Gl.BlitFramebuffer(0, 0, w, h, x, y0, x + w, y1, mask);
        Rlgl.BindFramebuffer(GlFramebuffer, to);
        if (checkedOnce) return true;
        checkedOnce = true;
        int error = Gl.Error();
        if (error == 0) return true;
        Fail($"the GL refused to {what} (error 0x{error:X})");
        return false;
    }

    bool Ensure(ref RenderTexture2D target, ref bool has, int width, int height)
    {
        if (has && target.Texture.Width == width && target.Texture.Height == height) return true;
        if (has) Raylib.UnloadRenderTexture(target);
        has = false;
        var t = Raylib.LoadRenderTexture(width, height);
        if (!Raylib.IsRenderTextureValid(t))
        {
            if (t.Id != 0) Raylib.UnloadRenderTexture(t);
            Fail("the GL refused its offscreen target");
            return false;
        }
        target = t;
        has = true;
        return true;
    }

    void Fail(string why)
    {
        _failed = true;
        _built = false;
        Current = Mode.Direct;
        Release();
        Log.Warning($"The still world is drawn every frame: {why}");
    }

    static bool? _canFlip;
    static unsafe delegate* unmanaged<int, int, void> _clipControl;

    // glClipControl is not in raylib; without it the window is drawn to as before.
    static unsafe bool CanFlip
    {
        get
        {
            if (_canFlip is { } known) return known;
            _clipControl = (delegate* unmanaged<int, int, void>)Gl.ProcAddress("glClipControl");
            _canFlip = _clipControl != null;
            if (_clipControl == null) Log.Warning("The still world is drawn every frame: the GL has no clip control");
            return _canFlip.Value;
        }
    }

    bool _flipChecked;

    // Turns the clip origin over, the first time checking that the GL took it.
    bool FlipChecked()
    {
        if (_flipChecked) { ClipOrigin(GlUpperLeft); return true; }
        _flipChecked = true;
        Gl.Error();
        ClipOrigin(GlUpperLeft);
        int error = Gl.Error();
        if (error == 0) return true;
        Fail($"the GL refused to turn the clip origin over (error 0x{error:X})");
        return false;
    }

    static unsafe void ClipOrigin(int origin)
    {
        if (_clipControl != null) _clipControl(origin, GlNegativeOneToOne);
    }

    void Release()
    {
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
        _built = false;
    }

    public void Dispose() => Release();
}
