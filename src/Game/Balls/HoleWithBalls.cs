using Pebblix.Engine;
using System.Numerics;
using Pebblix.Game.Elements;

namespace Pebblix.Game.Balls;

/// <summary>A pocket of sleeping balls placed in the level: they are the scene objects below it.</summary>
public class HoleWithBalls : BallCountModifier, IDigTarget
{
    public override int GetBallsAfter(int prevBalls) => prevBalls + GetComponentsInChildren<Ball>().Length;

    public Vector2 DigPosition => Transform.Position.ToVector2();

    /// <summary>Sweeps through the cluster, in on one side and out on the other, so every ball is touched.</summary>
    public IEnumerable<Vector2> DigThrough(Vector2 at)
    {
        float spread = ClusterSpread();
        yield return new Vector2(at.X - spread, at.Y + 0.3f);
        yield return new Vector2(at.X + spread, at.Y - 0.3f);
        yield return new Vector2(at.X, at.Y - spread - 0.4f);
    }

    /// <summary>Half the cluster's width, kept between 0.4 and 1.6.</summary>
    float ClusterSpread()
    {
        var balls = GetComponentsInChildren<Ball>();
        if (balls.Length == 0) return 0.5f;
        var c = Transform.Position;
        float r = 0f;
        foreach (var b in balls) r = MathF.Max(r, MathF.Abs(b.Transform.Position.X - c.X));
        return Math.Clamp(r, 0.4f, 1.6f);
    }
}
