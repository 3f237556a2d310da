using System.Numerics;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Raylib_cs;

namespace Pebblix.Desktop.Rendering;

/// <summary>
/// Everything that draws a frame of the game into the open window: textures, fonts, and the world and UI
/// renderers. The view is drawn straight into the window's back buffer, inside its rectangle when the
/// window has bars; an offscreen copy would cost a clear and a full-screen pass every frame. Only when
/// the game caps its rendering size (large full screens) is it drawn into a smaller target and scaled up.
/// </summary>
internal sealed class GameView : IDisposable
{
    readonly TextureCache _textures;
    readonly TextureCache _sprites;
    readonly FontAtlas _bold;
    readonly FontAtlas _medium;

    public WorldRenderer World { get; }
    public UIRenderer UI { get; }
    public Viewport Viewport { get; private set; }
    /// <summary>Whether the UI is drawn; the drawing benchmark leaves it out to measure the rest.</summary>
    public bool DrawsUI { get; set; } = true;
    /// <summary>Called after each piece of the frame is drawn (the benchmark waits for the GPU there and times it).</summary>
    public Action<string> PieceDrawn
    {
        get => World.PieceDrawn;
        set => World.PieceDrawn = value;
    }
    RenderTexture2D _target;
    bool _hasTarget, _scaled;
    int _renderWidth, _renderHeight;

    public GameView(string contentRoot)
    {
        _textures = new TextureCache(Path.Combine(contentRoot, "textures"));
        _sprites = new TextureCache(Path.Combine(contentRoot, "sprites"));
        _bold = FontAtlas.Load(Path.Combine(contentRoot, "fonts", "Quicksand-Bold.ttf"));
        _medium = FontAtlas.Load(Path.Combine(contentRoot, "fonts", "Quicksand-Medium.ttf"));
        UIFont.Metrics = _bold;
        World = new WorldRenderer(_textures, _bold);
        UI = new UIRenderer(_sprites, _bold, _medium);
    }

    /// <summary>Places the view in the window, drawn at <paramref name="renderWidth"/> × <paramref name="renderHeight"/> pixels.</summary>
    public void Fit(Viewport viewport, int renderWidth, int renderHeight)
    {
        Viewport = viewport;
        _renderWidth = Math.Max(1, renderWidth);
        _renderHeight = Math.Max(1, renderHeight);
        _scaled = _renderWidth != viewport.Width || _renderHeight != viewport.Height;
        if (_scaled && !(_hasTarget && _target.Texture.Width == _renderWidth && _target.Texture.Height == _renderHeight))
        {
            if (_hasTarget) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(_renderWidth, _renderHeight);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _hasTarget = true;
        }
        Pebblix.Engine.Hosting.Screen.Set(_renderWidth, _renderHeight);
    }

    bool Barred(out int windowWidth, out int windowHeight)
    {
        windowWidth = Raylib.GetScreenWidth(); windowHeight = Raylib.GetScreenHeight();
        var v = Viewport;
        return v.X != 0 || v.Y != 0 || v.Width != windowWidth || v.Height != windowHeight;
    }

    /// <summary>The still part of the world kept aside between frames.</summary>
    public StaticLayer Layer { get; } = new();

    /// <summary>Starts the window's frame and draws the active scene (UI behind, world, UI overlay) into the view.</summary>
    public void Render()
    {
        if (_scaled) { RenderScaled(); return; }
        var v = Viewport;
        var background = RaylibSpace.ToRl(World.BackgroundColor);
        // Not in a barred window: the view's offset in it rounds pixels differently from a target of its own.
        bool barred = Barred(out int ww, out int wh);
        var mode = PrepareWorld(v.Width, v.Height, forWindow: true, background, usable: !barred);
        Raylib.BeginDrawing();
        if (barred)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.BeginScissorMode(v.X, v.Y, v.Width, v.Height);
            Raylib.ClearBackground(background);
            Raylib.EndScissorMode();
            // Drawing in view pixels from here on, as if the view were the window.
            Rlgl.Viewport(v.X, wh - v.Y - v.Height, v.Width, v.Height);
            SetOrtho(v.Width, v.Height);
        }
        else Raylib.ClearBackground(background);
        // With the still world kept aside: its colour copied in, the bands' depth drawn again under it.
        bool copied = mode == StaticLayer.Mode.Copy && Layer.CopyColourToWindow(0, 0);
        if (copied) World.DrawBandDepths();
        PieceDrawn?.Invoke(copied ? "layer copy" : "clear");
        UI.Origin = new Vector2(v.X, v.Y);
        DrawScene(v.Height, bandsCopied: copied);
        if (barred)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(0, 0, ww, wh);
            SetOrtho(ww, wh);
        }
    }

    // Sorts the world and, when the layer is stale but steady, draws it aside; before the frame's target is bound.
    StaticLayer.Mode PrepareWorld(int width, int height, bool forWindow, Raylib_cs.Color background, bool usable = true)
    {
        if (!World.Prepare(SceneManager.ActiveScene, width / (float)height, trackStill: Layer.Enabled))
        {
            Layer.Choose(int.MinValue, width, height, forWindow, usable: false);
            return StaticLayer.Mode.Direct;
        }
        // Canvases under the world would have to be in the picture too; they are rare and may animate.
        usable &= !DrawsUI || UIDrawList.BeforeWorld.Commands.Count == 0;
        var mode = Layer.Choose(World.StaticVersion, width, height, forWindow, usable);
        if (mode == StaticLayer.Mode.Rebuild)
        {
            mode = Layer.Build(width, height, World.StaticVersion, forWindow, background, World.DrawBands) ? StaticLayer.Mode.Copy : StaticLayer.Mode.Direct;
            PieceDrawn?.Invoke("layer rebuild");
        }
        return mode;
    }

    void DrawScene(int height, bool bandsCopied)
    {
        UI.BeginFrame();
        if (DrawsUI) UI.Draw(UIDrawList.BeforeWorld, height);
        PieceDrawn?.Invoke("ui behind");
        World.Draw(withBands: !bandsCopied);
        if (DrawsUI) UI.Draw(UIDrawList.Overlay, height);
        PieceDrawn?.Invoke("ui overlay");
    }

    void RenderScaled()
    {
        var background = RaylibSpace.ToRl(World.BackgroundColor);
        var mode = PrepareWorld(_renderWidth, _renderHeight, forWindow: false, background);
        Raylib.BeginTextureMode(_target);
        bool copied = mode == StaticLayer.Mode.Copy && Layer.CopyTo(_target.Id);
        if (!copied) Raylib.ClearBackground(background);
        PieceDrawn?.Invoke(copied ? "layer copy" : "clear");
        UI.Origin = Vector2.Zero;
        DrawScene(_renderHeight, bandsCopied: copied);
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var v = Viewport;
        var src = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        // The view's colours are already composited; its alpha channel is a by-product of blending
        // and must not darken the copy to the window.
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawTexturePro(_target.Texture, src, new Rectangle(v.X, v.Y, v.Width, v.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
    }

    const int GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;

    static void SetOrtho(int width, int height)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Shows the frame (and waits out the frame-rate cap, if any).</summary>
    public void Swap() => Raylib.EndDrawing();

    /// <summary>Writes the view as rendered this frame as an opaque PNG; 0 on success, 4 on failure.</summary>
    public int WriteScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Raylib_cs.Image img;
            if (_scaled)
            {
                img = Raylib.LoadImageFromTexture(_target.Texture);
                Raylib.ImageFlipVertical(ref img);
            }
            else
            {
                // The frame is still in the back buffer: call this between Render and Swap.
                img = Raylib.LoadImageFromScreen();
                var v = Viewport;
                if (img.Width != v.Width || img.Height != v.Height) Raylib.ImageCrop(ref img, new Rectangle(v.X, v.Y, v.Width, v.Height));
            }
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8); // opaque, as the window shows it
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (!ok) { Log.Error($"Screenshot could not be written to '{full}'"); return 4; }
            Log.Info($"Screenshot written to {full}");
            return 0;
        }
        catch (Exception e)
        {
            Log.Error($"Screenshot failed: {e.Message}");
            return 4;
        }
    }

    public void Dispose()
    {
        Layer.Dispose();
        World.Dispose();
        UI.Dispose();
        _textures.Dispose();
        _sprites.Dispose();
        UIFont.Metrics = null;
        _bold.Dispose();
        _medium.Dispose();
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
    }
}
