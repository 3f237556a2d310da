using Pebblix.Engine;
using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Elements;

namespace Pebblix.Game.Balls;

/// <summary>
/// A pocket of sleeping balls placed in the level: they are the scene objects below it. A pocket given a
/// <see cref="count"/> makes its balls when its content is read: the first places of a tight hexagonal
/// layout, sized by <see cref="scales"/>, so a level includes the pocket template with its count and sizes
/// instead of placing each ball. The made balls are ordinary children of the template, copied with it.
/// </summary>
public class HoleWithBalls : BallCountModifier, IDigTarget, IContentLoaded
{
    /// <summary>Places of the made balls, in the order they fill (0.3 apart, rows 0.26 apart).</summary>
    static readonly Vector2[] Layout =
    {
        new(0f, 0f), new(-0.3f, 0f), new(0.3f, 0f), new(-0.15f, -0.26f), new(-0.15f, 0.26f), new(0.15f, -0.26f),
        new(0.15f, 0.26f), new(-0.45f, -0.26f), new(-0.45f, 0.26f), new(0.45f, -0.26f), new(0.45f, 0.26f),
        new(-0.6f, 0f), new(0.6f, 0f), new(0f, -0.52f), new(0f, 0.52f), new(-0.3f, -0.52f), new(0.3f, -0.52f),
        new(-0.3f, 0.52f), new(0.3f, 0.52f),
    };

    public const float DefaultScale = 0.28f;

    /// <summary>Balls to make (at most one per layout place); 0 keeps the balls authored below the pocket.</summary>
    [Range(0, MaxCount)] public int count;
    /// <summary>Size of each made ball in order; those past the end are <see cref="DefaultScale"/>.</summary>
    [Range(0.05, 2)] public float[] scales;
    /// <summary>The sleeping ball the pocket makes its balls from.</summary>
    public Ball ballTemplate;

    /// <summary>Places in the layout.</summary>
    public const int MaxCount = 19;

    public override int GetBallsAfter(int prevBalls) => prevBalls + GetComponentsInChildren<Ball>().Length;

    /// <summary>Makes the balls for <see cref="count"/>, replacing any made before (an including file may change the count).</summary>
    public void OnContentLoaded()
    {
        if (count <= 0 || ballTemplate == null) return;
        foreach (var old in GetComponentsInChildren<Ball>(true))
            if (old.Transform.Parent == Transform) SceneObject.DestroyImmediate(old.SceneObject);
        int n = Math.Min(count, Layout.Length);
        for (int i = 0; i < n; i++)
        {
            var ball = Templates.Instantiate(ballTemplate, Transform);
            ball.SceneObject.Name = "Ball" + (i + 1);
            ball.Transform.LocalPosition = new Vector3(Layout[i], 0.1f);
            float s = scales != null && i < scales.Length ? scales[i] : DefaultScale;
            ball.Transform.LocalScale = new Vector3(s);
        }
    }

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
