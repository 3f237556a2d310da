using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Balls;

/// <summary>The balls in play.</summary>
public class BallsManager : Component
{
    public readonly Dictionary<SceneObject, Ball> ActiveBalls = new();
    public void AddBall(Ball ball) => ActiveBalls[ball.SceneObject] = ball;
}
