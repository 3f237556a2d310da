using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Balls;

/// <summary>A ball source that tells the level how many balls it adds.</summary>
public abstract class BallCountModifier : Component
{
    /// <summary>The number of balls counted so far including this source's.</summary>
    public virtual int GetBallsAfter(int prevBalls) => prevBalls;
}
