using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Core;

namespace Pebblix.Game.Elements;

/// <summary>
/// Balls that hazards (spikes, holes, blasts) destroyed in the running level: taken out of the balls
/// in play at once, so the camera and the counters never follow a ball that is going, and counted once.
/// </summary>
public static class HazardLosses
{
    static readonly HashSet<SceneObject> _taken = new();
    static Level _level;

    /// <summary>Balls destroyed by hazards in the running level.</summary>
    public static int Count
    {
        get { Sync(); return _taken.Count; }
    }

    /// <summary>Takes the ball out of play; false when a hazard has it already.</summary>
    public static bool Take(Ball ball)
    {
        if (ball == null || ball.SceneObject == null) return false;
        Sync();
        if (!_taken.Add(ball.SceneObject)) return false;
        BallsManager.Of(GameManager.Instance)?.ActiveBalls.Remove(ball.SceneObject);
        return true;
    }

    static void Sync()
    {
        var level = GameManager.Instance?.CurrentLevel;
        if (ReferenceEquals(level, _level)) return;
        _level = level;
        _taken.Clear();
    }
}
