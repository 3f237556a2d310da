/*
 * Runs particle effects on a headless host and checks particle count, play state, colour and speed
 * after stepped time. Make configures a ParticleBurst and attaches it to a fresh object; playback
 * then begins through PlayOnAwake or Play, and the host is stepped before the results are read.
 */
using System.Numerics;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Tests.Rendering;

public class ParticleBurstTests
{
    /// <summary>
    /// Runs setup before attaching, because attaching wakes the component and PlayOnAwake has to
    /// hold its chosen value by then.
    /// </summary>
    static ParticleBurst Make(Action<ParticleBurst> setup)
    {
        var o = new SceneObject("fx");
        var p = new ParticleBurst { PlayOnAwake = false };
        setup(p);
        o.AttachComponent(p);
        return p;
    }

    [Fact]
    public void BurstLeavesWhereTheEffectWasPlacedAndDiesAfterItsLifetime()
    {
        using var host = new HeadlessHost();
        var p = Make(p => { p.PlayOnAwake = true; p.BurstCount = 12; p.StartLifetime = 0.5f; p.Duration = 0.2f; p.Variation = 0f; p.StartColor = Color.Green; });
        p.Transform.Position = new Vector3(3, 4, 0); // placed after creation, as a cloned splash is
        host.Step(2);
        Assert.Equal(12, p.ParticleCount);
        Assert.True(p.IsPlaying);
        Assert.All(p.Particles, q => Assert.True(Vector3.Distance(q.Position, new Vector3(3, 4, 0)) < 0.5f));
        Assert.All(p.Particles, q => Assert.True(q.Color.A < 1f && q.Color.G > 0.99f)); // fading, still green

        host.StepSeconds(0.6f);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void LoopKeepsBurstingUntilStoppedAndStopLetsParticlesFinish()
    {
        using var host = new HeadlessHost();
        var p = Make(p => { p.Loop = true; p.BurstCount = 5; p.Duration = 0.25f; p.StartLifetime = 1f; p.Variation = 0f; p.Gravity = 1f; });
        p.Play();
        host.StepSeconds(0.6f); // bursts at 0, 0.25, 0.5
        Assert.Equal(15, p.ParticleCount);
        p.Stop();
        Assert.False(p.IsEmitting);
        Assert.True(p.IsPlaying);
        // At about 0.9 s even the first burst is inside its 1 s lifetime, so the three bursts of 5
        // are still there, and no fourth came at 0.75 s because of Stop.
        host.StepSeconds(0.3f);
        Assert.Equal(15, p.ParticleCount);
        Assert.All(p.Particles, q => Assert.True(q.Velocity.Y < 3f)); // gravity pulls them down
        p.Restart();
        Assert.Equal(0, p.ParticleCount);
        host.Step(2);
        Assert.Equal(5, p.ParticleCount);
    }

    [Fact]
    public void DeactivatingClearsAndRateEmitsOverTime()
    {
        using var host = new HeadlessHost();
        var p = Make(p => { p.BurstCount = 0; p.RateOverTime = 30f; p.Duration = 1f; p.StartLifetime = 5f; });
        p.Play();
        host.StepSeconds(0.5f);
        // 30 per second over 0.5 s gives about 15. The range allows for frame rounding, and the 5
        // s lifetime keeps expiry out of the count.
        Assert.InRange(p.ParticleCount, 13, 16);
        p.SceneObject.SetActive(false);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsPlaying);
    }
}
