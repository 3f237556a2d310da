using System.Collections;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.UI;

/// <summary>
/// The effects around one star of the win screen: a glow that sits with the star, two sparkle bursts,
/// and two trails that follow the star when it flies off to the counter.
/// </summary>
public class WinStarAnimation : Component
{
    public UIParticles auraPS;
    public UIParticles stars1PS, stars2PS;
    public UIParticles particleSystemToStick1, particleSystemToStick2;
    public bool shouldStickParticleSystems;

    protected override void OnEnable() => AttachParticles();

    /// <summary>The glow becomes the star's child, at its centre.</summary>
    public void AttachParticles()
    {
        if (!auraPS.IsAlive()) return;
        auraPS.Transform.SetParent(Transform, false);
        auraPS.Transform.LocalPosition = System.Numerics.Vector3.Zero;
    }

    /// <summary>The glow stays where the star was: it moves to the star's parent, keeping its place.</summary>
    public void DetachParticles()
    {
        if (!auraPS.IsAlive() || Transform.Parent == null) return;
        auraPS.Transform.SetParent(Transform.Parent, true);
    }

    public void EnableAndStickParticleSystems()
    {
        shouldStickParticleSystems = true;
        Stick();
        Restart(particleSystemToStick1);
        Restart(particleSystemToStick2);
    }

    public void DoParticleAnimLoop()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        StartRoutine(ParticleLoopCR());
    }

    IEnumerator ParticleLoopCR()
    {
        Restart(auraPS);
        yield return Wait.Seconds(0.1f);
        if (stars1PS.IsAlive()) stars1PS.Stop();
        if (stars2PS.IsAlive()) stars2PS.Stop();
        if (stars1PS.IsAlive()) stars1PS.Play();
        if (stars2PS.IsAlive()) stars2PS.Play();
    }

    public void DoParticlesAnimEnd()
    {
        DetachParticles();
        EnableAndStickParticleSystems();
    }

    protected override void Update()
    {
        if (shouldStickParticleSystems) Stick();
    }

    void Stick()
    {
        var p = Transform.Position;
        if (particleSystemToStick1.IsAlive()) particleSystemToStick1.Transform.Position = p;
        if (particleSystemToStick2.IsAlive()) particleSystemToStick2.Transform.Position = p;
    }

    static void Restart(UIParticles ps)
    {
        if (ps.IsAlive()) ps.Restart();
    }
}
