using Pebblix.Engine.Scenes;
using Pebblix.Game.Core;

namespace Pebblix.Game.Balls;

/// <summary>The balls in play: spawned, woken and duplicated balls, keyed by their scene object.</summary>
public class BallsManager : Component
{
    public readonly Dictionary<SceneObject, Ball> ActiveBalls = new();

    /// <summary>Adding a ball twice is harmless.</summary>
    public void AddBall(Ball ball)
    {
        if (ball == null || ball.SceneObject == null) return;
        ActiveBalls[ball.SceneObject] = ball;
    }

    /// <summary>
    /// The game manager's registry; when it has none yet, the first one in the scene (which it would
    /// have found on creation). Null when the scene has none.
    /// </summary>
    public static BallsManager Of(GameManager gm)
    {
        if (gm == null) return FindAnyOfType<BallsManager>(true);
        if (!gm.BallsManager.IsAlive()) gm.BallsManager = FindAnyOfType<BallsManager>(true);
        return gm.BallsManager;
    }
}
