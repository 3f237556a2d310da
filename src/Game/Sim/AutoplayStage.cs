using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.Content;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Signals;
using Pebblix.Game.Balls;
using Pebblix.Game.Core;
using Pebblix.Game.Finish;
using Pebblix.Game.Ground;
using Pebblix.Game.Levels;

namespace Pebblix.Game.Sim;

/// <summary>
/// A stand-in for the main scene where it is not wanted (tests of levels alone): the camera rig, a
/// game manager used for its fields only, the balls registry and the level loader template, and the
/// steps the game manager takes to build a level and start play.
/// </summary>
public static class AutoplayStage
{
    public const string LoaderTemplate = "levels/LevelLoader";
    public const string FinishTemplate = "finish/FinishBucket";
    public const string CameraRigTemplate = "finish/CameraRig";

    /// <summary>Builds the stand-in scene around level <paramref name="levelIndex"/> in the active scene; null when no level could be built.</summary>
    public static Level BuildStandIn(int levelIndex)
    {
        RenderSettings.AmbientColor = new Color(0.58f, 0.56f, 0.54f);
        RenderSettings.LightColor = new Color(0.55f, 0.53f, 0.5f);

        // Reuse what a scene already has (a main scene that builds no level itself), make the rest.
        var camera = Camera.Main;
        if (camera == null)
        {
            if (Templates.TryLoad(CameraRigTemplate, out var rig, out _)) camera = Templates.Instantiate(rig).GetComponent<Camera>();
            else
            {
                var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
                camObj.Transform.Position = new Vector3(0f, 0f, -12f);
                camera = camObj.AddComponent<Camera>();
                camera.BackgroundColor = Color.FromHex("#1B1410");
            }
        }
        if (camera.GetComponent<CameraBallFollower>() == null)
        {
            camera.FieldOfView = DigScene.VerticalFieldOfView(35f, Screen.Width, Screen.Height);
            camera.SceneObject.AddComponent<CameraBallFollower>();
        }

        var gm = Component.FindAnyOfType<GameManager>(true);
        if (gm == null)
        {
            var gmObj = new SceneObject("GameManager");
            gmObj.SetActive(false); // only its fields: the stand-in does what it would do
            gm = gmObj.AddComponent<GameManager>();
        }
        if (BallsManager.Of(gm) == null) gm.BallsManager = new SceneObject("BallsManager").AddComponent<BallsManager>();

        var loader = Component.FindAnyOfType<LevelLoader>(true);
        if (loader == null || loader.Config.levels.Length == 0 && loader.ChunkedLevelTemplate == null)
        {
            if (!Templates.TryLoad<LevelLoader>(LoaderTemplate, out var loaderTemplate, out var error))
            {
                Log.Error($"No level loader template: {error}");
                return null;
            }
            loader = Templates.Instantiate(loaderTemplate);
        }
        loader.Init();

        var level = loader.InstantiateLevel(levelIndex);
        if (level == null) return null;
        gm.CurrentLevel = level;
        if (Templates.TryLoad<BallsCounter>(FinishTemplate, out var finish, out var finishError))
        {
            var bucket = Templates.Instantiate(finish);
            level.FinishBucket = bucket;
            level.EndLevelMachine = bucket.endLevelMachine;
        }
        else Log.Warning($"No finish bucket template: {finishError}");
        level.OnInitialized();
        Signals.Get<LevelSpawned>().Dispatch();
        level.CountBalls();
        gm.isProcessingLevelCompleted = false;
        CameraBallFollower.Current?.ResetYOffset();
        return level;
    }

    /// <summary>Starts play without a tap: the game manager's forced start when it runs, else its two steps by hand.</summary>
    public static void StartPlay()
    {
        var gm = GameManager.Instance;
        if (gm.GameStarted || !gm.CurrentLevel.IsAlive()) return;
        if (gm.IsActiveAndEnabled)
        {
            gm.FinishedForcePlay();
            if (gm.GameStarted) return;
        }
        gm.GameStarted = true;
        gm.CurrentLevel.LevelStarted(false);
    }

    /// <summary>True once the running level has reported its outcome.</summary>
    public static bool Reported()
    {
        var gm = GameManager.Instance;
        var level = gm.CurrentLevel;
        return level.IsAlive() && (level.forcedLevelComplete || gm.isProcessingLevelCompleted);
    }
}
