/*
 * Recolours each ball that enters the trigger by swapping its view's material for the one that
 * belongs to the zone's tint, then spawns a short particle burst and plays a pop. The burst reads
 * its colour from the material just assigned, so the swap has to come before the splash.
 */
using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.Audio;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;

namespace Pebblix.Desktop.Sandbox;

/// <summary>A trigger zone that paints the balls passing through it and throws a splash in their new colour.</summary>
internal sealed class SandboxTintZone : Component
{
    public Color Tint = Color.FromHex("#FFFFFF");
    AudioSource _sound;

    protected override void Awake() => _sound = AddComponent<AudioSource>();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var ball = other.GetComponent<SandboxBall>();
        if (ball == null) return;
        ball.View.Material = SandboxBall.MaterialFor(Tint);
        Splash(ball.Transform.Position, ball.View.Material.GetColor("_ParticleSpawnedColor"));
        _sound.PlayOneShot(SoundLibrary.Get("sandbox/pop"), 0.6f);
    }

    static void Splash(Vector3 at, Color color)
    {
        var fx = new SceneObject("Splash");
        fx.Transform.Position = at + new Vector3(0, 0, -0.2f);
        var p = fx.AddComponent<ParticleBurst>();
        p.StartColor = color;
        p.BurstCount = 14;
        p.StartSpeed = 2.2f;
        p.StartSize = 0.12f;
        p.StartLifetime = 0.45f;
        p.Duration = 0.1f;
        p.ConeAngle = 180f;
        p.Gravity = 0.6f;
        // Emission, one particle's life and a small margin add up to 0.1 + 0.45 + 0.1 = 0.65 s, so
        // the object is not removed while particles still show.
        SceneObject.Destroy(fx, p.Duration + p.StartLifetime + 0.1f);
    }
}
