using System.Numerics;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Core;
using Pebblix.Game.Finish;
using Pebblix.Game.Levels;

namespace Pebblix.Game.Tests.Levels;

/// <summary>
/// A headless world for level rules: a switched-off game manager (only its fields are used), the
/// balls registry, a level with a finish bucket, and a log sink to read the level's lines.
/// </summary>
internal sealed class LevelWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public GameManager Gm { get; }
    public BallsManager Manager { get; }
    public MemoryLogSink Log { get; } = new();
    public Level Level { get; private set; }
    public BallsCounter Bucket { get; private set; }
    public EndLevelMachine Machine { get; private set; }

    public LevelWorld()
    {
        Host = new HeadlessHost();
        Engine.Logging.Log.AddSink(Log);
        var gmObj = new SceneObject("GameManager");
        gmObj.SetActive(false);
        Gm = gmObj.AddComponent<GameManager>();
        Manager = new SceneObject("BallsManager").AddComponent<BallsManager>();
        Gm.BallsManager = Manager;
    }

    /// <summary>A level whose sources are built by <paramref name="fill"/> before it wakes; counted at once.</summary>
    public Level MakeLevel(Action<SceneObject> fill = null, bool withBucket = true)
    {
        var obj = new SceneObject("Level");
        obj.SetActive(false);
        fill?.Invoke(obj);
        Level = obj.AddComponent<Level>();
        obj.SetActive(true);
        Gm.CurrentLevel = Level;
        if (withBucket)
        {
            var bucketObj = new SceneObject("Bucket");
            Bucket = bucketObj.AddComponent<BallsCounter>();
            var machineObj = new SceneObject("Machine");
            machineObj.SetActive(false);
            Machine = machineObj.AddComponent<EndLevelMachine>();
            Machine.Enabled = false; // its fill and drops are not under test here
            machineObj.SetActive(true);
            Bucket.endLevelMachine = Machine;
            Level.FinishBucket = Bucket;
            Level.EndLevelMachine = Machine;
        }
        Level.CountBalls();
        return Level;
    }

    public static BallSpawner Spawner(SceneObject parent, int count, float y, bool dontSpawnOnStart = false)
    {
        var o = new SceneObject("Spawner");
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.Position = new Vector3(0f, y, 0f);
        var s = o.AddComponent<BallSpawner>();
        s.count = count;
        s.dontSpawnOnStart = dontSpawnOnStart;
        return s;
    }

    /// <summary>Balls arrive in the bucket (only the count matters to the level).</summary>
    public void Arrive(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Bucket.BallsInZone.Add(new SceneObject("arrived", null));
            Level._firstBallCollected = true;
            Level.RestartTimeToAutoFinish();
        }
    }

    /// <summary>A ball in play with real physics, resting (no gravity) unless given a velocity.</summary>
    public Ball RestingBall(string name, Vector2 at, Vector2 velocity = default)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(at, 0f);
        var body = obj.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        obj.AddComponent<CircleCollider2D>().Radius = 0.15f;
        var ball = obj.AddComponent<Ball>();
        ball.State = Ball.BallState.Active;
        ball.spawnEffectProbability = 0f;
        ball.spawnEffect2Probability = 0f;
        obj.SetActive(true);
        Manager.AddBall(ball);
        return ball;
    }

    public void Dispose()
    {
        Engine.Logging.Log.RemoveSink(Log);
        Host.Dispose();
    }
}
