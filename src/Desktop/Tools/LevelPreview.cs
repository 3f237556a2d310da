using System.Numerics;
using Pebblix.Desktop.Rendering;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Storage;
using Pebblix.Game.Core;
using Pebblix.Game.Finish;
using Pebblix.Game.Levels;
using Raylib_cs;
using EngineCamera = Pebblix.Engine.Rendering.Camera;

namespace Pebblix.Desktop.Tools;

/// <summary>
/// `--preview CONFIG --screenshot PATH`: builds the level a configuration string names in the main scene,
/// as play would, and draws the whole of it, from above the start machine to below the bucket, as one
/// tall image. The camera is stepped down the shaft in bands one view high (they meet on the ground's
/// plane) and the bands are stitched; nothing is played and the screens are left out.
/// </summary>
internal sealed class LevelPreview
{
    /// <summary>Frames after the build: the pockets' holes are cut and the balls settle into the machine.</summary>
    const int SettleFrames = 20;
    const int MaxBuildFrames = 600;
    const float FixedFrame = 1f / 60f;
    /// <summary>World units shown above the start point (the machine and the level sign) and below the bucket.</summary>
    const float Above = 7.5f, Below = 6.5f;

    readonly GameView _view;
    readonly string _path;

    public LevelPreview(GameView view, string path)
    {
        _view = view;
        _path = path;
    }

    static bool _levelAsked;

    /// <summary>
    /// Sets up the session before the scene loads: the string to build (<paramref name="levelIndex"/> from
    /// --level, or none), and a save that does not start play.
    /// </summary>
    public static void Prepare(string config, int? levelIndex)
    {
        LevelLoader.SessionConfig = config;
        _levelAsked = levelIndex != null;
        GameData.SessionLevel = Math.Max(0, levelIndex ?? 0);
        // Past the first launch the level waits for a tap instead of starting at once.
        KeyValueStore.Current?.SetInt(GameData.KeyFirstBoot, 1);
    }

    public int Run()
    {
        SceneManager.LoadScene(AutoplayMainScene);
        Level level = null;
        for (int f = 0; f < MaxBuildFrames && !App.QuitRequested; f++)
        {
            FrameLoop.Tick(FixedFrame);
            var gm = SceneManager.ActiveScene != null ? GameManager.Instance : null;
            if (gm != null && gm.CurrentLevel.IsAlive()) { level = gm.CurrentLevel; break; }
        }
        if (level == null)
        {
            Log.Error("preview: no level was built");
            return 5;
        }
        for (int f = 0; f < SettleFrames; f++) FrameLoop.Tick(FixedFrame);
        if (!_levelAsked && level.levelText.IsAlive())
            level.levelText.Text = SignFor(LevelLoader.SessionConfig, GameManager.Instance.LevelLoader);
        Log.Info($"preview: \"{GameManager.Instance.LevelLoader?.GetCurrLvlString()}\"");

        var cam = EngineCamera.Main;
        if (cam == null) { Log.Error("preview: the scene has no camera"); return 5; }
        foreach (var follower in Component.FindAllOfType<CameraBallFollower>()) follower.Enabled = false;

        float top = (level.startPoint.IsAlive() ? level.startPoint.Position.Y : level.Transform.Position.Y) + Above;
        float bottom = (level.FinishBucket.IsAlive() ? level.FinishBucket.Transform.Position.Y : level.Transform.Position.Y) - Below;
        var camPos = cam.Transform.Position;
        float bandWorld = cam.FrustumHeightAtDepth(MathF.Abs(camPos.Z));
        int w = _view.Viewport.Width, h = _view.Viewport.Height;
        int bands = Math.Max(1, (int)MathF.Ceiling((top - bottom) / bandWorld));
        int total = (int)MathF.Ceiling((top - bottom) / bandWorld * h);

        var target = Raylib.LoadRenderTexture(w, h);
        var sheet = Raylib.GenImageColor(w, total, RaylibSpace.ToRl(_view.World.BackgroundColor));
        try
        {
            for (int b = 0; b < bands; b++)
            {
                float centre = top - bandWorld * (b + 0.5f);
                cam.Transform.Position = camPos with { Y = centre };
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(RaylibSpace.ToRl(_view.World.BackgroundColor));
                _view.World.Draw(SceneManager.ActiveScene, w / (float)h);
                Raylib.EndTextureMode();
                var band = Raylib.LoadImageFromTexture(target.Texture);
                Raylib.ImageFlipVertical(ref band);
                int y = b * h;
                int rows = Math.Min(h, total - y);
                Raylib.ImageDraw(ref sheet, band, new Rectangle(0, 0, w, rows), new Rectangle(0, y, w, rows), Raylib_cs.Color.White);
                Raylib.UnloadImage(band);
            }
            Raylib.ImageFormat(ref sheet, PixelFormat.UncompressedR8G8B8);
            var full = Path.GetFullPath(_path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(sheet, full))
            {
                Log.Error($"preview: the image could not be written to '{full}'");
                return 4;
            }
            Log.Info($"preview: {w} x {total} px ({top - bottom:0.0} world units in {bands} bands) written to {full}");
            return 0;
        }
        finally
        {
            Raylib.UnloadImage(sheet);
            Raylib.UnloadRenderTexture(target);
        }
    }

    // A draft's sign reads its own string, so it is not taken for the first level.
    static string SignFor(string config, LevelLoader loader) =>
        loader?.IndexOf(config) is int index ? Level.SignText(index) : config ?? "";

    const string AutoplayMainScene = "MainScene";
}
