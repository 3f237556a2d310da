using Pebblix.Engine;
using Pebblix.Engine.Content;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Core;
using Pebblix.Game.Elements;
using System.Numerics;

namespace Pebblix.Game.Finish;

/// <summary>
/// The finish bucket's trigger zone: captures each ball that arrives, once. A captured ball that has
/// lain still for a moment is frozen where it lies, as sleeping balls are: a pile in the bucket never
/// comes to rest in the solver's eyes (one ball trembling keeps all that touch it awake), and frozen it
/// costs nothing while looking the same. A moving ball that runs into a frozen one thaws it
/// (<see cref="FrozenInBucket"/>), so the pile gives way where balls land, as it would unfrozen.
/// </summary>
public class BallsCounter : Component, IDigTarget
{
    /// <summary>The bucket sits below the ground: the digger's tunnel ends straight above it.</summary>
    public Vector2 DigPosition => Transform.Position.ToVector2();

    public const string BallInFinishLayer = "BallInFinish";

    public readonly HashSet<SceneObject> BallsInZone = new();
    [Required] public EndLevelMachine endLevelMachine;

    public int BallsCount => BallsInZone.Count;

    /// <summary>Slower than this (world units a second) counts as lying still.</summary>
    const float RestSpeed = 0.06f;
    const float RestAngularSpeed = 20f;
    /// <summary>Seconds of lying still before a captured ball is frozen.</summary>
    const float RestTime = 0.5f;

    readonly List<Ball> _settling = new();
    readonly List<float> _stillFor = new();

    /// <summary>Captured balls frozen in place now.</summary>
    public int FrozenCount { get; private set; }

    LevelContext _context;

    /// <summary>The bucket stands outside its level's tree: the running level's context, found once per level.</summary>
    LevelContext Context => _context is { IsAlive: true, Level: not null } ? _context : _context = LevelContext.Of(this);

    static bool _layerReported;

    static void ReportMissingLayer()
    {
        if (_layerReported) return;
        _layerReported = true;
        Log.Warning($"No physics layer named \"{BallInFinishLayer}\"; captured balls keep their layer");
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var ball = Ball.Of(other);
        if (ball == null || BallsInZone.Contains(ball.SceneObject)) return;

        var context = Context;

        int layer = LayerMask.NameToLayer(BallInFinishLayer);
        if (layer >= 0) ball.SceneObject.Layer = layer;
        else ReportMissingLayer();
        var body = ball.Body;
        if (body != null) body.CollisionDetection = CollisionDetectionMode2D.Continuous;

        BallsInZone.Add(ball.SceneObject);
        _settling.Add(ball);
        _stillFor.Add(0f);
        context.ReportBallArrived(ball);
        endLevelMachine.ballsCaptured.Add(ball.SceneObject);
        endLevelMachine.BallEntered();
    }

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        for (int i = _settling.Count - 1; i >= 0; i--)
        {
            var ball = _settling[i];
            var body = ball.IsAlive() ? ball.Body : null;
            // Gone, or taken over by something else (a stopper, a script): no longer ours to freeze.
            if (body == null || !body.Simulated || body.BodyType != RigidbodyType2D.Dynamic || !BallsInZone.Contains(ball.SceneObject))
            {
                Forget(i);
                continue;
            }
            bool still = body.Velocity.LengthSquared() < RestSpeed * RestSpeed && MathF.Abs(body.AngularVelocity) < RestAngularSpeed;
            _stillFor[i] = still ? _stillFor[i] + dt : 0f;
            if (_stillFor[i] < RestTime) continue;
            ball.StopBall(true);
            var mark = ball.GetComponent<FrozenInBucket>() ?? ball.AddComponent<FrozenInBucket>();
            mark.counter = this;
            mark.Frozen = true;
            FrozenCount++;
            Forget(i);
        }
    }

    /// <summary>Gives a frozen ball back to the simulation; it is frozen again once it lies still.</summary>
    internal void Thaw(FrozenInBucket mark)
    {
        mark.Frozen = false;
        FrozenCount--;
        var ball = mark.GetComponent<Ball>();
        if (ball == null || !BallsInZone.Contains(ball.SceneObject)) return;
        ball.StopBall(false);
        _settling.Add(ball);
        _stillFor.Add(0f);
    }

    void Forget(int i)
    {
        int last = _settling.Count - 1;
        _settling[i] = _settling[last]; _stillFor[i] = _stillFor[last];
        _settling.RemoveAt(last); _stillFor.RemoveAt(last);
    }
}
