/*
 * Builds a small start machine by hand and checks its timing: balls are held after spawning,
 * released 0.8 seconds after LevelStarted, and not held if they come later. Build wires the
 * controller to a lid, a stopper zone, a lever, an aura and a sound. LevelSpawned makes the
 * spawner fill the machine, the stopper takes the balls out of the simulation, and the controller
 * later tells it to let go. The assertions follow that order on the host's clock.
 */
using System.Numerics;
using Pebblix.Engine.Audio;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Signals;
using Pebblix.Game.Balls;
using Pebblix.Game.Core;
using Pebblix.Game.Finish;
using Pebblix.Game.Tests.Balls;

namespace Pebblix.Game.Tests.Finish;

public class StartMachineTests
{
    sealed class Machine
    {
        public CandyMachineController Controller;
        public CandyMachineBallStopper Stopper;
        public ParticleBurst Aura;
        public Transform Lever;
        public AudioSource Squash;
    }

    /// <summary>A container with a lid below it, a stopper zone filling it and a spawner of 8 balls inside.</summary>
    static Machine Build(BallWorld w)
    {
        var m = new Machine();
        var root = new SceneObject("StartMachine");
        // Inactive until everything is linked, so that the controller does not start with missing
        // references.
        root.SetActive(false);
        root.Transform.Position = new Vector3(0f, 5f, 0f);

        var lid = new SceneObject("Lid");
        lid.Transform.SetParent(root.Transform, false);
        lid.Layer = LayerMask.NameToLayer("Finish");
        var edge = lid.AddComponent<EdgeCollider2D>();
        // In world space the lid lies at 5 - 1.2 = 3.8, the height that released balls must fall
        // below.
        edge.Points = new[] { new Vector2(-1f, -1.2f), new Vector2(1f, -1.2f) };

        var stopperObj = new SceneObject("Stopper");
        stopperObj.Transform.SetParent(root.Transform, false);
        stopperObj.Layer = LayerMask.NameToLayer("Trigger");
        var zone = stopperObj.AddComponent<BoxCollider2D>();
        // Covers x from -1 to 1 and y from 4 to 6 in world space. Balls spawned within 0.6 of the
        // centre are therefore inside it from the start.
        zone.Size = new Vector2(2f, 2f);
        zone.IsTrigger = true;
        m.Stopper = stopperObj.AddComponent<CandyMachineBallStopper>();

        var lever = new SceneObject("Lever");
        lever.Transform.SetParent(root.Transform, false);
        m.Lever = lever.Transform;
        var aura = new SceneObject("HeartAura");
        aura.Transform.SetParent(root.Transform, false);
        m.Aura = aura.AddComponent<ParticleBurst>();
        // An aura that played by itself would make the case of a start without a spent heart fail.
        m.Aura.PlayOnAwake = false;
        m.Squash = root.AddComponent<AudioSource>();
        m.Squash.Clip = AudioClip.Create("squash", new float[SoundSynth.SampleRate / 4]);

        m.Controller = root.AddComponent<CandyMachineController>();
        m.Controller.ballsLid = edge;
        m.Controller.ballStopper = m.Stopper;
        m.Controller.activador = m.Lever;
        m.Controller.heartAuraParticles = m.Aura;
        m.Controller.squashSound = m.Squash;
        m.Controller.squashAnim = root.AddComponent<SquashAnimation>();

        var spawnerObj = new SceneObject("Spawner");
        spawnerObj.Transform.SetParent(root.Transform, false);
        var spawner = spawnerObj.AddComponent<BallSpawner>();
        spawner.count = 8;
        spawner.radius = 0.6f;
        // The template is cloned from a ball made far off at (50, 50). The original is then
        // destroyed, so that only spawned balls are found in the level.
        var template = w.MakeBall("BallTemplate", new Vector2(50f, 50f));
        spawner.ballTemplate = Engine.Content.Templates.CloneDetached(template.SceneObject).GetComponent<Ball>();
        SceneObject.DestroyImmediate(template.SceneObject);
        root.SetActive(true);
        return m;
    }

    static Ball[] Balls(BallWorld w) => w.Level.SceneObject.GetComponentsInChildren<Ball>();

    [Fact]
    public void SpawnedBallsWaitFrozenUntilPlayAndLeaveEightTenthsOfASecondAfter()
    {
        using var w = new BallWorld();
        var m = Build(w);
        Signals.Get<LevelSpawned>().Dispatch();
        // A few frames for the stopper to notice the balls and take hold of them, before their
        // positions are recorded.
        w.Host.Step(3);
        var balls = Balls(w);
        Assert.Equal(8, balls.Length);
        Assert.Equal(8, m.Stopper._balls.Count);
        var held = balls.Select(b => b.Transform.Position).ToArray();
        w.Host.StepSeconds(2f);
        for (int i = 0; i < balls.Length; i++)
        {
            Assert.False(balls[i].Body.Simulated);
            // Exact equality, since a ball out of the simulation must not drift even slightly in
            // two seconds.
            Assert.Equal(held[i], balls[i].Transform.Position);
        }

        m.Controller.LevelStarted(true);
        // The lid opens at once, but the stopper still holds the balls, so they do not fall yet.
        Assert.False(m.Controller.ballsLid.SceneObject.ActiveSelf);
        // The checks fall at 0.55, 0.75 and 0.85 seconds after the start: the lever has turned by
        // 90 degrees, then the squash sound plays with the balls still held, then they are free.
        // The last two enclose the release at 0.8.
        w.Host.StepSeconds(0.55f);
        Assert.Equal(90f, m.Lever.LocalEulerAngles.Z, 1);
        w.Host.StepSeconds(0.2f);
        Assert.True(m.Squash.IsPlaying);
        Assert.All(balls, b => Assert.False(b.Body.Simulated));

        w.Host.StepSeconds(0.1f);
        Assert.True(m.Stopper.StopStopping);
        Assert.All(balls, b => Assert.True(b.Body.Simulated));
        // One more step, because the speed is looked at only after physics has run on the freed
        // bodies. A sixtieth of a second under gravity of 9.81 gives about 0.16, so more than 2
        // downward shows a push.
        w.Host.Step();
        Assert.All(balls, b => Assert.True(b.Body.Velocity.Y < -2f, $"pushed down, {b.Body.Velocity}"));
        w.Host.StepSeconds(1f);
        Assert.All(balls, b => Assert.True(b.Transform.Position.Y < 3.8f));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheHeartAuraPlaysOnlyForAStartThatSpentAHeart(bool spentHeart, bool aura)
    {
        using var w = new BallWorld();
        var m = Build(w);
        // One frame before the start, so that the aura's state comes from LevelStarted and not
        // from activation.
        w.Host.Step();
        m.Controller.LevelStarted(spentHeart);
        w.Host.Step();
        Assert.Equal(aura, m.Aura.IsPlaying);
    }

    [Fact]
    public void ABallArrivingAfterTheReleaseIsNotHeld()
    {
        using var w = new BallWorld();
        var m = Build(w);
        m.Controller.LevelStarted(false);
        // Longer than the 0.8 seconds to the release. No LevelSpawned was sent, so the machine is
        // empty and the late ball meets no others.
        w.Host.StepSeconds(1f);
        // Starts above the zone's top edge at y = 6, so it has to fall through the whole stopper
        // zone and past the lid's height of 3.8.
        var late = w.MakeBall("late", new Vector2(0f, 7f), Ball.BallState.Active);
        w.Host.StepSeconds(1f);
        Assert.True(late.Body.Simulated);
        Assert.DoesNotContain(late.Body, m.Stopper._balls);
        Assert.True(late.Transform.Position.Y < 3f, "it falls through the open machine");
    }
}
