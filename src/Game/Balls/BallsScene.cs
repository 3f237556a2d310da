using Pebblix.Engine;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Balls;

/// <summary>
/// Look-and-feel scenes for balls and the finish (--scene balls, --scene balls-finish). "balls": a short
/// level with a dug zigzag, a pocket of sleeping balls and a box of balls on the way down, the start
/// machine on top and the bucket below; play starts by itself after a second. "balls-finish": balls
/// poured straight into the bucket, to watch it fill and drop its chocolate balls.
/// </summary>
public static class BallsScene
{
    public const string Name = "balls";
    public const string FinishName = "balls-finish";

    public static void Register()
    {
        SceneManager.Register(Name, scene => Build(scene, finishOnly: false));
        SceneManager.Register(FinishName, scene => Build(scene, finishOnly: true));
    }

    static void Build(Scene scene, bool finishOnly)
    {
        RenderSettings.AmbientColor = new Color(0.58f, 0.56f, 0.54f);
        RenderSettings.LightColor = new Color(0.6f, 0.58f, 0.55f);
        // Everything else is built once the scene is live, so templates get their lifecycle.
        new SceneObject("BallsScene", scene).AddComponent<BallsSceneStarter>().finishOnly = finishOnly;
    }
}
