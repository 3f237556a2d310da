using Pebblix.Engine.Scenes;
using Pebblix.Game.Core;

namespace Pebblix.Game.Balls;

/// <summary>
/// The balls in play: spawned, woken and duplicated balls, keyed by their scene object. The set changes
/// only through <see cref="AddBall"/> and <see cref="RemoveBall"/> (and <see cref="Clear"/> when a level
/// goes); a ball whose object is destroyed leaves it.
/// </summary>
public class BallsManager : Component
{
    readonly Dictionary<SceneObject, Ball> _activeBalls = new();

    public IReadOnlyDictionary<SceneObject, Ball> ActiveBalls => _activeBalls;

    /// <summary>Adding a ball twice is harmless.</summary>
    public void AddBall(Ball ball)
    {
        if (ball == null || ball.SceneObject == null) return;
        _activeBalls[ball.SceneObject] = ball;
        ball.InPlayWith = this;
    }

    /// <summary>Removing a ball not in play is harmless.</summary>
    public void RemoveBall(Ball ball)
    {
        if (ball == null || ball.SceneObject == null) return;
        if (_activeBalls.Remove(ball.SceneObject) && ball.InPlayWith == this) ball.InPlayWith = null;
    }

    /// <summary>Empties the set, when the level it belongs to goes.</summary>
    public void Clear()
    {
        foreach (var ball in _activeBalls.Values)
            if (ball != null && ball.InPlayWith == this) ball.InPlayWith = null;
        _activeBalls.Clear();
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
