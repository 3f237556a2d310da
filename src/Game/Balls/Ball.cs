using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Balls;

/// <summary>A ball: asleep in the ground until an active ball touches it, then in play.</summary>
public class Ball : Component
{
    public enum BallState { Inactive = 0, Activating = 1, Active = 2 }

    public BallState currentState = BallState.Inactive;
    public BallState State { get => currentState; set => currentState = value; }
}
