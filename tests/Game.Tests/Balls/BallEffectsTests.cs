/*
 * Checks what a ball's collisions and destruction make heard and seen: the impact sounds of
 * BallSoundsManager, the splashes and delayed removal of a Ball, and the materials that the
 * palette hands out. Each test builds its own BallWorld and disposes it at the end. Most sound
 * tests take a manager from Sounds, call OnBallsCollision directly and read the outcome through
 * Playing. The splash tests step the host's clock and look at the objects that appear and go.
 */
using System.Numerics;
using Pebblix.Engine.Audio;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;

namespace Pebblix.Game.Tests.Balls;

public class BallEffectsTests
{
    /// <summary>
    /// The samples are all zero, because only the clip's length matters here: it decides how long
    /// IsPlaying stays true.
    /// </summary>
    static AudioSource Source(Transform parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var s = obj.AddComponent<AudioSource>();
        s.Clip = AudioClip.Create(name, new float[SoundSynth.SampleRate / 2]); // half a second
        return s;
    }

    /// <summary>
    /// The object stays inactive until its three sources and the follower are set, so the manager
    /// first becomes active with them in place.
    /// </summary>
    static BallSoundsManager Sounds(out Transform follower)
    {
        var obj = new SceneObject("BallSoundsManager");
        obj.SetActive(false);
        var m = obj.AddComponent<BallSoundsManager>();
        m.BallCollisionSound0 = Source(obj.Transform, "light");
        m.BallCollisionSound1 = Source(obj.Transform, "medium");
        m.BallCollisionSound2 = Source(obj.Transform, "hard");
        follower = new SceneObject("Camera").Transform;
        m.cameraFollower = follower;
        obj.SetActive(true);
        return m;
    }

    /// <summary>
    /// Joins one letter per playing source, so a single assertion checks both that the expected
    /// sound started and that the other two stayed silent.
    /// </summary>
    static string Playing(BallSoundsManager m) =>
        (m.BallCollisionSound0.IsPlaying ? "L" : "") + (m.BallCollisionSound1.IsPlaying ? "M" : "") + (m.BallCollisionSound2.IsPlaying ? "H" : "");

    /// <summary>
    /// The cases bracket the bands: light starts above 3 and by 3.5, medium above 4 and by 5, hard
    /// above 6 and by 7.
    /// </summary>
    [Theory]
    [InlineData(3f, "")]
    [InlineData(3.5f, "L")]
    [InlineData(4f, "L")]
    [InlineData(5f, "M")]
    [InlineData(6f, "M")]
    [InlineData(7f, "H")]
    public void ImpactStrengthPicksTheSound(float strength, string expected)
    {
        using var w = new BallWorld();
        var m = Sounds(out _);
        m.OnBallsCollision(strength, Vector3.Zero, null);
        Assert.Equal(expected, Playing(m));
    }

    [Fact]
    public void ASoundAlreadyPlayingIsNotStartedAgainNorReplaced()
    {
        using var w = new BallWorld();
        var m = Sounds(out _);
        m.OnBallsCollision(7f, Vector3.Zero, null);
        w.Host.StepSeconds(0.25f);
        m.OnBallsCollision(7f, Vector3.Zero, null); // ignored: the hard sound still plays
        // This is 0.55 s after the first hit. Had the second hit restarted the clip, it would play
        // until 0.75 s and the next check would fail.
        w.Host.StepSeconds(0.3f);
        Assert.Equal("", Playing(m));               // so it ends half a second after the first hit
        m.OnBallsCollision(7f, Vector3.Zero, null);
        Assert.Equal("H", Playing(m));
    }

    /// <summary>
    /// With the follower at Y -20, a dy of 9.9 puts the hit at Y -10.1, which is heard, and 10.5
    /// puts it at -9.5, which is not. The strength of 8 would otherwise pick the hard sound.
    /// </summary>
    [Theory]
    [InlineData(9.9f, "H")]
    [InlineData(-9.9f, "H")]
    [InlineData(10.5f, "")]
    [InlineData(-10.5f, "")]
    public void CollisionsFarFromTheCameraAreSilent(float dy, string expected)
    {
        using var w = new BallWorld();
        var m = Sounds(out var follower);
        follower.Position = new Vector3(0f, -20f, -13f);
        m.OnBallsCollision(8f, new Vector3(1f, -20f + dy, 0.1f), null);
        Assert.Equal(expected, Playing(m));
    }

    [Fact]
    public void AManagerMadeOnTheFlyHasItsOwnSounds()
    {
        using var w = new BallWorld();
        // The world holds no sound manager at this point, so reading Instance has to make one,
        // clips included.
        var m = BallSoundsManager.Instance;
        Assert.Equal("BallSoundsManager", m.Name);
        Assert.NotNull(m.BallCollisionSound0.Clip);
        Assert.NotNull(m.BallCollisionSound2.Clip);
        m.OnBallsCollision(5f, Vector3.Zero, null);
        Assert.True(m.BallCollisionSound1.IsPlaying);
    }

    [Fact]
    public void DestroyDelayedZeroSplashesAtOnceAndRemovesTheBallATenthLater()
    {
        using var w = new BallWorld();
        var ball = w.MakeBall("ball", new Vector2(1f, 2f), Ball.BallState.Active);
        ball.splashTemplate = BallWorld.SplashTemplate("Splash1");
        ball.splash2Template = BallWorld.SplashTemplate("Splash2");
        w.Manager.AddBall(ball);
        w.Host.Step();
        ball.ActiveMaterial = w.Materials.ballsMaterials[0];

        // With a delay of zero the splashes are there when the call returns, so they are counted
        // before any step. The ball stays alive and registered at 0.05 s and is gone from both by
        // 0.11 s.
        ball.DestroyDelayed(new Vector2(0f, 1f), 0f);
        Assert.Equal(1, w.CountObjects("Splash1"));
        Assert.Equal(1, w.CountObjects("Splash2"));
        w.Host.StepSeconds(0.05f);
        Assert.True(ball.SceneObject.IsAlive());
        Assert.True(w.Manager.ActiveBalls.ContainsKey(ball.SceneObject));
        w.Host.StepSeconds(0.06f);
        Assert.False(ball.SceneObject.IsAlive());
        Assert.Empty(w.Manager.ActiveBalls);
    }

    [Fact]
    public void DestroyDelayedWaitsItsDelayFirst()
    {
        using var w = new BallWorld();
        var ball = w.MakeBall("ball", Vector2.Zero, Ball.BallState.Active);
        ball.Body.GravityScale = 0f;
        ball.splashTemplate = BallWorld.SplashTemplate("Splash1");
        w.Host.Step();
        // Splash expected at 0.5 s and removal a tenth later: the checks fall at 0.45 s (nothing),
        // 0.55 s (splash, ball alive) and 0.67 s (ball gone).
        ball.DestroyDelayed(Vector2.UnitX, 0.5f);
        w.Host.StepSeconds(0.45f);
        Assert.Equal(0, w.CountObjects("Splash1"));
        w.Host.StepSeconds(0.1f);
        Assert.Equal(1, w.CountObjects("Splash1"));
        Assert.True(ball.SceneObject.IsAlive());
        w.Host.StepSeconds(0.12f);
        Assert.False(ball.SceneObject.IsAlive());
    }

    [Fact]
    public void ASplashSitsAtTheBallTurnedToTheHitAndTintedAndGoesAway()
    {
        using var w = new BallWorld();
        var ball = w.MakeBall("ball", new Vector2(1f, 2f), Ball.BallState.Active);
        ball.Body.GravityScale = 0f;
        var template = BallWorld.SplashTemplate("Splash1", duration: 0.2f, lifetime: 0.5f);
        ball.splashTemplate = template;
        w.Host.Step();
        // The splash takes its tint from the active material; index 1 is the blue palette entry,
        // hence BlueSplash below.
        ball.ActiveMaterial = w.Materials.ballsMaterials[1];

        var splash = ball.Spawn1stParticleEffect(new Vector2(0f, 1f));
        Assert.Equal(ball.Transform.Position, splash.Transform.Position);
        // A hit direction of (0, 1) is an angle of 90 degrees about Z, applied within the
        // template's own rotation, so the template stands on the left of the product.
        var expected = template.Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // A quaternion and its negative are the same rotation, so the dot product is compared by
        // its absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, splash.Transform.Rotation)) > 0.9999f);
        Assert.Equal(BallWorld.BlueSplash, splash.StartColor);

        // Gone after its duration plus its particles' lifetime.
        float life = splash.Duration + splash.StartLifetime;
        // With 0.2 s of duration and 0.5 s of lifetime the splash lasts 0.7 s: alive at 0.6 s,
        // gone at 0.75 s.
        w.Host.StepSeconds(life - 0.1f);
        Assert.True(splash.SceneObject.IsAlive());
        w.Host.StepSeconds(0.15f);
        Assert.False(splash.SceneObject.IsAlive());
    }

    [Fact]
    public void MaterialsComeFromThePaletteWithTheirSplashColour()
    {
        using var w = new BallWorld();
        var seen = new HashSet<Material>();
        // Many calls yield just two distinct materials, one per palette entry, so balls of one
        // colour share a material.
        for (int i = 0; i < 200; i++) seen.Add(w.Materials.GetMaterialForBall());
        Assert.Equal(2, seen.Count);
        Assert.Contains(seen, m => m.Color == BallWorld.Red && m.GetColor(Ball.ParticleColorProperty) == BallWorld.RedSplash);

        // An empty palette must give null rather than throw.
        w.Materials.ballsMaterials = Array.Empty<Material>();
        Assert.Null(w.Materials.GetMaterialForBall());
    }
}
