using System.Collections;
using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.Content;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Input;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Finish;

namespace Pebblix.Game.Ground;

/// <summary>
/// A digging playground: one full column of ground with the camera where a level starts, and the
/// mouse (or a finger) digs. "dig-diagonal" plays a scripted diagonal stroke and drops a few
/// balls through it, for screenshots and quick checks of the looks.
/// </summary>
public static class DigScene
{
    public const string Name = "dig";
    public const string DiagonalName = "dig-diagonal";
    /// <summary>The start point sits low enough for the whole column to fit in the view.</summary>
    public const float StartY = 2f;
    public const float CameraDistance = 12f;
    public const float HorizontalFieldOfView = 35f;

    public static void Register()
    {
        TextureLibrary.Register(GroundPieceBuilder.EarthTextureName, MakeEarthTexture);
        SceneManager.Register(Name, scene => Build(scene, scripted: false));
        SceneManager.Register(DiagonalName, scene => Build(scene, scripted: true));
    }

    static TextureData MakeEarthTexture()
    {
        var data = new TextureData(EarthTexture.DefaultWidth, EarthTexture.DefaultHeight);
        EarthTexture.Generate().CopyTo(data.Pixels, 0);
        return data;
    }

    public static void Build(Scene scene, bool scripted)
    {
        RenderSettings.AmbientColor = new Color(0.58f, 0.56f, 0.54f);
        RenderSettings.LightColor = new Color(0.55f, 0.53f, 0.5f);

        var camObj = new SceneObject("Main Camera", scene) { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0f, 0f, -CameraDistance);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = VerticalFieldOfView(HorizontalFieldOfView, Screen.Width, Screen.Height);
        cam.BackgroundColor = Color.FromHex("#1B1410");
        // Only its start placement is wanted here: there are no balls to follow.
        var follower = camObj.AddComponent<CameraBallFollower>();
        follower.Enabled = false;

        new SceneObject("StartPoint", scene);

        // Deep earth behind the column, seen through the tunnels.
        var back = new SceneObject("Back", scene);
        back.Transform.Position = new Vector3(0f, (StartY + GroundController.ColumnHeadroom) * 0.5f, 1.05f);
        var backView = back.AddComponent<ShapeRenderer>();
        backView.Shape = PrimitiveShape.Quad;
        backView.Size = new Vector3(7f, StartY + GroundController.ColumnHeadroom, 1f);
        backView.SharedMaterial = new Material(Color.FromHex("#150E09"), "DeepEarth");

        var level = new SceneObject("Level", scene);
        var controller = level.AddComponent<GroundController>();
        if (Templates.TryLoad<Ground>("ground/Ground", out var preset, out var error)) controller.groundPreset = preset;
        else Log.Warning("Ground template not loaded, building pieces in code: " + error);
        // Built once the scene is live, so the pieces and the camera rig get their lifecycle.
        level.AddComponent<DigSceneStarter>().Scripted = scripted;
    }

    /// <summary>Vertical field of view that shows the given horizontal one on this screen.</summary>
    public static float VerticalFieldOfView(float horizontalDegrees, int width, int height)
        => 2f * MathF.Atan(MathF.Tan(horizontalDegrees * 0.5f * 0.017453292f) * height / Math.Max(1, width)) * 57.29578f;
}
