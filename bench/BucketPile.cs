using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Core;
using Pebblix.Game.Sim;

namespace Pebblix.Bench;

/// <summary>
/// 300 balls poured down a shaft of the first level into the bucket, then 20 s of the pile lying
/// there: prints every 2 s how many bodies are dynamic and awake, the steps that needed the impact pass
/// and the cost of a frame, so what a resting pile costs shows.
///   dotnet run -c Release --project bench -- bucket-pile
/// </summary>
static class BucketPile
{
    public const string Command = "bucket-pile";

    public static void Run()
    {
        Screen.Set(540, 960);
        using var host = new HeadlessHost(1f / 60f, emptyScene: true);
        Pebblix.Game.GameBootstrap.Register();
        var store = Pebblix.Engine.Storage.KeyValueStore.Current;
        store.SetInt(GameData.KeyCurrentLevel, 0);
        store.SetInt(GameData.KeyFirstBoot, 1);
        var lvl = AutoplayStage.BuildStandIn(0);
        host.Step(30);
        AutoplayStage.StartPlay();
        var ground = lvl.GroundController;
        float top = lvl.startPoint.Position.Y;
        for (float x = -0.9f; x <= 0.91f; x += 0.9f) ground.CutLine(new Vector2(x, top + 0.5f), new Vector2(x, -9.5f), 0.6f);
        host.Step();
        var spawnerObj = new SceneObject("BenchSpawner");
        spawnerObj.Transform.SetParent(lvl.Transform, false);
        var spawner = spawnerObj.AddComponent<BallSpawner>();
        spawner.ballTemplate = Templates.Load<Ball>("balls/Ball");
        spawner.dontSpawnOnStart = true;
        spawner.radius = 0f;
        int made = 0;
        while (made < 300)
        {
            for (int row = 0; row < 2 && made < 300; row++)
                for (int col = 0; col < 6 && made < 300; col++, made++)
                {
                    spawnerObj.Transform.Position = new Vector3(-1.05f + col * 0.42f, top - 1f - row * 0.42f, 0f);
                    spawner.LevelStart();
                    spawner.SpawnBall(spawnerObj.Transform, 0.2f, 0.35f);
                }
            host.Step(3);
        }
        int impact = 0;
        for (int f = 0; f <= 1200; f++)
        {
            var t = System.Diagnostics.Stopwatch.GetTimestamp();
            host.Step();
            if (PhysicsSystem.Instance.ImpactPassUsed) impact++;
            if (f % 120 != 0) continue;
            var bodies = Component.FindAllOfType<Rigidbody2D>();
            int dyn = bodies.Count(b => b.BodyType == RigidbodyType2D.Dynamic && b.Simulated);
            int awake = bodies.Count(b => b.BodyType == RigidbodyType2D.Dynamic && b.Simulated && b.IsAwake());
            int inb = GameManager.Instance.CurrentLevel.FinishBucket.BallsCount;
            Console.WriteLine($"{f / 60f,4:0} s: dynamic {dyn} awake {awake} in bucket {inb} impact-steps {impact} frame {System.Diagnostics.Stopwatch.GetElapsedTime(t).TotalMilliseconds:0.00} ms");
        }
    }
}
