using Pebblix.Engine;
using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Random;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Signals;
using Pebblix.Game.Core;
using Pebblix.Game.Elements;

namespace Pebblix.Game.Balls;

/// <summary>Releases a number of active balls in a disc around itself when the level has been spawned.</summary>
public class BallSpawner : BallCountModifier, IDigTarget
{
    public Vector2 DigPosition => Transform.Position.ToVector2();

    /// <summary>A spawner that waits to be released by another target on its object (a box) is reached through that target.</summary>
    public bool WantsDigVisit => !dontSpawnOnStart || GetComponents<IDigTarget>().All(t => ReferenceEquals(t, this));

    [Range(0, MaxCount)] public int count;
    [Range(0, 10)] public float radius;
    [Required] public Ball ballTemplate;
    public bool dontSpawnOnStart;
    Transform _parentTransform;
    LevelContext _context;
    bool _subscribed;

    protected override void Awake()
    {
        if (dontSpawnOnStart) return;
        Signals.Get<LevelSpawned>().AddListener(LevelStart);
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed) Signals.Get<LevelSpawned>().RemoveListener(LevelStart);
        _subscribed = false;
    }

    /// <summary>Releases the balls (at level start, or when a box breaks).</summary>
    public void LevelStart()
    {
        if (!this.IsAlive() || SceneObject.IsPendingDestroy) return;
        _context = LevelContext.Of(this);
        var level = _context.Level;
        _parentTransform = level.IsAlive() ? level.Transform : GetComponentInParent<Level>(true)?.Transform;
        int n = CheckedCount();
        var spawned = new List<Ball>(n);
        for (int i = 0; i < n; i++) spawned.Add(SpawnBall(Transform, 0.2f, 0.35f));
        SpreadOut(spawned);
    }

    /// <summary>
    /// Pushes apart balls dropped on top of each other, keeping them in the disc. Left overlapping, the
    /// physics would part them in one violent step, strong enough to throw a ball through a wall.
    /// </summary>
    void SpreadOut(List<Ball> balls)
    {
        if (balls.Count < 2) return;
        var centre = Transform.Position.ToVector2();
        var pos = new Vector2[balls.Count];
        var rad = new float[balls.Count];
        for (int i = 0; i < balls.Count; i++)
        {
            pos[i] = balls[i].Transform.Position.ToVector2();
            var circle = balls[i].GetComponent<Engine.Physics.CircleCollider2D>();
            rad[i] = (circle != null ? circle.Radius : 0.5f) * balls[i].Transform.LocalScale.X;
        }
        for (int pass = 0; pass < 24; pass++)
        {
            bool moved = false;
            for (int i = 0; i < pos.Length; i++)
            for (int j = i + 1; j < pos.Length; j++)
            {
                var d = pos[j] - pos[i];
                float len = d.Length(), overlap = rad[i] + rad[j] - len;
                if (overlap <= 0.001f) continue;
                var n = len > 1e-5f ? d / len : new Vector2(MathF.Cos(i + j), MathF.Sin(i + j));
                pos[i] -= n * (overlap * 0.5f);
                pos[j] += n * (overlap * 0.5f);
                moved = true;
            }
            for (int i = 0; i < pos.Length; i++)
            {
                var off = pos[i] - centre;
                if (off.Length() > radius) pos[i] = centre + Vector2.Normalize(off) * radius;
            }
            if (!moved) break;
        }
        for (int i = 0; i < balls.Count; i++)
        {
            var t = balls[i].Transform;
            t.Position = new Vector3(pos[i], t.Position.Z);
        }
    }

    public Ball SpawnBall(Transform spawnerTransform, float ballSizeMin, float ballSizeMax)
    {
        var p = GameRandom.InsideUnitCircle;
        var s = spawnerTransform.Position;
        var position = new Vector3(p.X * radius + s.X, p.Y * radius + s.Y, s.Z);
        var parent = _parentTransform.IsAlive() ? _parentTransform : null;
        var ball = Templates.Instantiate(ballTemplate, position, Quaternion.Identity, parent);
        ball.Transform.LocalScale = new Vector3(GameRandom.Range(ballSizeMin, ballSizeMax));
        var material = BallsMaterialManager.Instance.GetMaterialForBall();
        if (material != null) ball.ActiveMaterial = material;
        ball.State = Ball.BallState.Active;
        ball.ResetZPosition();
        (_context ??= LevelContext.Of(this)).AddBall(ball);
        return ball;
    }

    /// <summary>The most balls one spawner makes; content asking for more is an error.</summary>
    public const int MaxCount = 1000;
    bool _countReported;

    // A count past any level's size would hang the build; a negative one means nothing.
    int CheckedCount()
    {
        if (count >= 0 && count <= MaxCount) return count;
        if (!_countReported)
        {
            _countReported = true;
            Log.Error($"Ball spawner: object '{SceneObject.Name}', field 'count' is {count}, outside 0..{MaxCount}; using {Math.Clamp(count, 0, MaxCount)}");
        }
        return Math.Clamp(count, 0, MaxCount);
    }

    public override int GetBallsAfter(int prevBalls) => dontSpawnOnStart ? prevBalls : prevBalls + CheckedCount();
}
