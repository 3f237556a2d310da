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

    public int count;
    public float radius;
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
        for (int i = 0; i < count; i++) SpawnBall(Transform, 0.2f, 0.35f);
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

    public override int GetBallsAfter(int prevBalls) => dontSpawnOnStart ? prevBalls : prevBalls + count;
}
