/*
 * Ages a ball each frame and hands it to the spawner for reuse once it is too old or has dropped
 * far below the ground, and reports hard hits so the spawner can sound them. SandboxSpawner.Spawn
 * fills in View and Body, and with no spawner alive both reports are skipped.
 */
using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;

namespace Pebblix.Desktop.Sandbox;

/// <summary>A glossy ball with a body; it goes back to the top after a while so the pile keeps moving.</summary>
internal sealed class SandboxBall : Component
{
    /// <summary>
    /// Place starts Age between 0 and 2, so a ball lasts roughly 12 to 14 seconds.
    /// </summary>
    public float Lifetime = 14f;
    public float Age;
    public ShapeRenderer View;
    public Rigidbody2D Body;

    public static readonly Color[] Palette =
    {
        Color.FromHex("#FF5A5F"), Color.FromHex("#FFB400"), Color.FromHex("#3DDC97"), Color.FromHex("#4A90E2"),
        Color.FromHex("#B57BFF"), Color.FromHex("#FF7EB6"), Color.FromHex("#00C2D1"), Color.FromHex("#F7F052"),
    };

    public static Material MaterialFor(Color c)
    {
        var m = new Material(c, "Ball") { Glossiness = 0.75f };
        m.SetColor("_ParticleSpawnedColor", Color.Lerp(c, Color.White, 0.35f));
        return m;
    }

    protected override void Update()
    {
        Age += Pebblix.Engine.Frames.Time.DeltaTime;
        if (Age > Lifetime || Transform.Position.Y < -9f) SandboxSpawner.Instance?.Recycle(this);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.RelativeVelocity.Length() > 3f) SandboxSpawner.Instance?.PlayHit(collision.RelativeVelocity.Length());
    }
}
