using Pebblix.Engine;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Core;
using Pebblix.Game.Elements;
using System.Numerics;

namespace Pebblix.Game.Finish;

/// <summary>The finish bucket's trigger zone: captures each ball that arrives, once.</summary>
public class BallsCounter : Component, IDigTarget
{
    /// <summary>The bucket sits below the ground: the digger's tunnel ends straight above it.</summary>
    public Vector2 DigPosition => Transform.Position.ToVector2();

    public const string BallInFinishLayer = "BallInFinish";

    public readonly HashSet<SceneObject> BallsInZone = new();
    public EndLevelMachine endLevelMachine;

    public int BallsCount => BallsInZone.Count;

    LevelContext _context;

    /// <summary>The bucket stands outside its level's tree: the running level's context, found once per level.</summary>
    LevelContext Context => _context is { IsAlive: true, Level: not null } ? _context : _context = LevelContext.Of(this);

    protected override void Awake()
    {
        if (!endLevelMachine.IsAlive()) endLevelMachine = GetComponentInChildren<EndLevelMachine>(true);
    }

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
        context.ReportBallArrived(ball);
        if (endLevelMachine.IsAlive())
        {
            endLevelMachine.ballsCaptured.Add(ball.SceneObject);
            endLevelMachine.BallEntered();
        }
    }
}
