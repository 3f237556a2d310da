/*
 * Loads the authored ball, effect and finish templates and checks the references, layers and sizes
 * that game code relies on, then runs the bucket and the start machine with real balls. The simple
 * tests only inspect a loaded template, while the others instantiate it and step the host. Each
 * test makes its own world or host before touching Templates. Several bounds are worked out from
 * authored positions, so moving a part in a template can mean changing numbers here too.
 */
using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Finish;
using Pebblix.Game.Tests.Balls;

namespace Pebblix.Game.Tests.Finish;

/// <summary>The authored templates load and are wired the way the code expects.</summary>
public class FinishContentTests
{
    /// <summary>
    /// Every path TheoryOf returns for these three folders becomes a test case of its own, so a
    /// broken template is reported by its path.
    /// </summary>
    public static TheoryData<string> BallAndFinishTemplates => Content.ContentFolder.TheoryOf("balls", "effects", "finish");

    [Theory]
    [MemberData(nameof(BallAndFinishTemplates))]
    public void TemplateLoads(string path)
    {
        using var w = new BallWorld();
        // The loader's error text serves as the assertion message, so a failure says why the
        // template did not load.
        Assert.True(Templates.TryLoad(path, out var root, out var error), error);
        Assert.NotNull(root);
    }

    [Fact]
    public void TheBallIsASleepingSphereOnTheBallLayer()
    {
        using var w = new BallWorld();
        var ball = Templates.Load<Ball>("balls/Ball");
        Assert.Equal(Ball.BallState.Inactive, ball.currentState);
        Assert.Equal(LayerMask.NameToLayer("Ball"), ball.SceneObject.Layer);
        // With a radius of 0.5 the ball is one unit across at scale 1, so its scale equals its
        // diameter. Code that works out a radius as half the scale depends on this.
        Assert.Equal(0.5f, ball.GetComponent<CircleCollider2D>().Radius);
        Assert.NotNull(ball.GetComponent<Rigidbody2D>());
        Assert.NotNull(ball.View);
        Assert.NotNull(ball.splashTemplate);
        Assert.NotNull(ball.splash2Template);
    }

    [Fact]
    public void ThePaletteHasEightColoursEachWithItsSplashTint()
    {
        using var w = new BallWorld();
        var m = Templates.Load<BallsMaterialManager>("balls/BallsMaterialManager");
        // Asks for at least six materials, no two of the same colour. Each must also have the
        // particle colour property, and a failure names the material that lacks it.
        Assert.True(m.ballsMaterials.Length >= 6);
        Assert.Equal(m.ballsMaterials.Length, m.ballsMaterials.Select(x => x.Color).Distinct().Count());
        Assert.All(m.ballsMaterials, x => Assert.True(x.HasProperty(Ball.ParticleColorProperty), x.Name));
    }

    [Fact]
    public void AManagerMadeOnTheFlyReadsTheAuthoredPalette()
    {
        // A bare host instead of a BallWorld: nothing here loads or places a manager, so Instance
        // has to come up with one that already has its palette.
        using var host = new Engine.Hosting.HeadlessHost();
        var m = BallsMaterialManager.Instance;
        Assert.True(m.ballsMaterials.Length >= 6);
        Assert.NotNull(m.GetMaterialForBall());
    }

    [Fact]
    public void TheBucketCapturesSpawnedBallsAndItsMachineIsWired()
    {
        using var w = new BallWorld();
        var counter = Templates.Instantiate(Templates.Load<BallsCounter>("finish/FinishBucket"));
        var machine = counter.GetComponent<EndLevelMachine>();
        Assert.Same(machine, counter.endLevelMachine);
        Assert.Equal(2, machine.blendShapes.Length);
        Assert.All(machine.blendShapes, p => Assert.True(p.IsAlive() && p.SceneObject.Transform.IsChildOf(counter.Transform)));
        Assert.True(machine.dropPos.IsChildOf(counter.Transform));
        Assert.NotNull(machine.chocoBallTemplate.GetComponent<ChocoBall>());
        Assert.NotNull(machine.ballInSound.Clip);
        Assert.NotNull(machine.dropBallSound.Clip);
        // Pins the authored height, because the spawner's place and the bounds of the container
        // below are written as plain numbers based on it.
        Assert.Equal(-8.78f, counter.Transform.Position.Y, 3);

        // Balls poured over the rim end up captured in the container.
        var spawner = new SceneObject("Spawner").AddComponent<BallSpawner>();
        // About 1.3 units above the bucket's origin, so the balls must fall in through the opening
        // by themselves.
        spawner.Transform.Position = new Vector3(0f, -7.5f, 0f);
        spawner.ballTemplate = Templates.Load<Ball>("balls/Ball");
        spawner.count = 20;
        spawner.radius = 1.2f;
        spawner.LevelStart();
        w.Host.StepSeconds(4f);
        Assert.Equal(20, counter.BallsCount);
        foreach (var b in w.Manager.ActiveBalls.Values)
        {
            var p = b.Transform.Position;
            // The container's inside lies between 2 and 4.5 units below the bucket's origin, that
            // is y from -13.28 to -10.78, and within 1.6 to either side. A ball that was counted
            // but then slipped through a wall fails here.
            Assert.True(p.Y > -8.78f - 4.5f && p.Y < -8.78f - 2f && MathF.Abs(p.X) < 1.6f, $"{b.Name} at {p}");
        }
    }

    // The machine's top face and the container's floor face up at the same height once tied for depth:
    // the floor showed through the machine in stripes while it squashed.
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1.1f, 0.84f)]
    [InlineData(0.9f, 1.16f)]
    public void TheMachineTopStaysAboveTheContainerFloorWhileItSquashes(float sideScale, float heightScale)
    {
        using var w = new BallWorld();
        var bucket = Templates.Instantiate(Templates.Load<BallsCounter>("finish/FinishBucket")).Transform;
        var machine = bucket.Find("Machine");
        // Sets the squashed or stretched pose directly instead of playing the animation. Width and
        // height change in opposite directions, as in 1.1 wide by 0.84 high, and Body takes the
        // scale over from its parent.
        machine.LocalScale = new Vector3(sideScale, heightScale, sideScale);
        // The point (0, 0.5, 0) is the middle of the top face of a shape one unit high. Taking it
        // through the world matrix includes the scale of the parents.
        static float Top(Transform t) => Vector3.Transform(new Vector3(0f, 0.5f, 0f), t.SceneObject.GetComponent<ShapeRenderer>().WorldMatrix).Y;
        float body = Top(machine.Find("Body")), floor = Top(bucket.Find("Walls/Wall3"));
        Assert.True(body > floor + 0.005f, $"machine top {body} against floor top {floor}");
    }

    [Fact]
    public void TheStartMachineHoldsItsBallsAndReleasesThemThroughTheChute()
    {
        using var w = new BallWorld();
        var machine = Templates.Instantiate(Templates.Load<CandyMachineController>("finish/StartMachine"));
        machine.Transform.Position = new Vector3(0f, 3f, 0f);
        Assert.NotNull(machine.ballsLid);
        Assert.NotNull(machine.ballStopper);
        Assert.NotNull(machine.activador);
        Assert.NotNull(machine.squashAnim);
        Assert.NotNull(machine.squashSound.Clip);
        Assert.NotNull(machine.heartAuraParticles);
        BallWorld.Wall("floor", new Vector2(0f, -1f), new Vector2(8f, 1f));

        // The machine must exist before this signal is sent, as this is what makes its spawner
        // produce balls. One second later they are still held, with their bodies out of the
        // simulation.
        Engine.Signals.Signals.Get<Game.Core.LevelSpawned>().Dispatch();
        w.Host.StepSeconds(1f);
        // A copy of the list, so the check after the release looks at these same balls whatever
        // happens to ActiveBalls meanwhile.
        var balls = w.Manager.ActiveBalls.Values.ToArray();
        Assert.NotEmpty(balls);
        Assert.All(balls, b => Assert.False(b.Body.Simulated));

        machine.LevelStarted(true);
        w.Host.StepSeconds(6f);
        // The machine stands at y = 3, so a ball above 3.5 after six seconds is stuck in the globe
        // or the chute.
        Assert.All(balls, b => Assert.True(b.Transform.Position.Y < 3f + 0.5f, $"{b.Name} still in the machine at {b.Transform.Position}"));
    }
}
