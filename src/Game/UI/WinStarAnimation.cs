using System.Collections;
using Pebblix.Engine.Content;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.UI;

/// <summary>
/// The effects around one star of the win screen: a glow that sits with the star, two sparkle bursts,
/// and two trails that follow the star when it flies off to the counter.
/// </summary>
public class WinStarAnimation : Component
{
    [Required] public UIParticles auraPS;
    [Required] public UIParticles stars1PS, stars2PS;
    [Required] public UIParticles particleSystemToStick1, particleSystemToStick2;
    public bool shouldStickParticleSystems;

    protected override void OnEnable() => AttachParticles();

    /// <summary>The glow becomes the star's child, at its centre.</summary>
    public void AttachParticles()
    {
        auraPS.Transform.SetParent(Transform, false);
        auraPS.Transform.LocalPosition = System.Numerics.Vector3.Zero;
    }

    /// <summary>The glow stays where the star was: it moves to the star's parent, keeping its place.</summary>
    public void DetachParticles()
    {
        if (Transform.Parent == null) return;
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
        stars1PS.Stop();
        stars2PS.Stop();
        stars1PS.Play();
        stars2PS.Play();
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
        particleSystemToStick1.Transform.Position = p;
        particleSystemToStick2.Transform.Position = p;
    }

    static void Restart(UIParticles ps) => ps.Restart();
}
