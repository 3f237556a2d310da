using Pebblix.Engine.Hosting;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Core;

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
        PouredLevel.Build(host, 300);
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
