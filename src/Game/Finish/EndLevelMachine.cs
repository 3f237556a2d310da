using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Finish;

/// <summary>The bucket's machine: fills toward each star and drops a chocolate ball when one is reached.</summary>
public class EndLevelMachine : Component
{
    public int currentStar = 1;
    public void BallEntered() { }
}
