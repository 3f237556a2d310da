namespace Pebblix.Game.Balls;

/// <summary>A pocket of sleeping balls placed in the level: they are the scene objects below it.</summary>
public class HoleWithBalls : BallCountModifier
{
    public override int GetBallsAfter(int prevBalls) => prevBalls + GetComponentsInChildren<Ball>().Length;
}
