using Pebblix.Engine.Scenes;
using Pebblix.Game.Finish;

namespace Pebblix.Game.Core;

/// <summary>Root of a level instance: ball total, star thresholds, stars, and when the level is over.</summary>
public class Level : Component
{
    public BallsCounter FinishBucket;
    public EndLevelMachine EndLevelMachine;
    public CandyMachineController StartMachine;
    public int TotalBallsOnLevel;
    public int starsCollected;
    public bool _firstBallCollected;
    public bool forcedLevelComplete;
    public Transform heartTransform;

    public virtual void OnInitialized() { }
    public virtual void HandleDestroy() { }
    public void CountBalls() { }
    public int GetBallsToStar(int star) => -1;
    public void RestartTimeToAutoFinish() { }
    public void LevelStarted(bool playHeartParticles) { }
}
