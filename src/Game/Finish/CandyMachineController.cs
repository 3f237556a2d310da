/*
 * Runs the opening of a level: LevelStarted lets one call through and starts ReleaseCR, which
 * switches off the lid, turns activador, plays the squash and only then frees the bodies. Those
 * bodies were collected and taken out of the simulation by ballStopper, whose set this class reads
 * and empties. The release comes about 0.8 seconds after the start.
 */
using System.Collections;
using System.Numerics;
using Pebblix.Engine.Audio;
using Pebblix.Engine.Content;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;

namespace Pebblix.Game.Finish;

/// <summary>The start machine: holds the spawned balls and, when play starts, opens and releases them downwards.</summary>
public class CandyMachineController : Component
{
    [Required] public EdgeCollider2D ballsLid;
    [Required] public CandyMachineBallStopper ballStopper;
    public float ForceStrength = 3f;
    [Required] public Transform activador;
    [Required] public SquashAnimation squashAnim;
    public AudioSource squashSound;
    public ParticleBurst heartAuraParticles;

    bool _started;

    public bool HasStarted => _started;

    /// <summary>Starts the release (once per level); the heart aura only for a start that spent a heart.</summary>
    public void LevelStarted(bool playHeartParticles)
    {
        if (_started) return;
        _started = true;
        if (playHeartParticles && heartAuraParticles.IsAlive())
        {
            heartAuraParticles.SceneObject.SetActive(true);
            heartAuraParticles.Play();
        }
        StartRoutine(ReleaseCR());
    }

    IEnumerator ReleaseCR()
    {
        ballsLid.SceneObject.SetActive(false);
        activador.TweenLocalRotation(new Vector3(0f, 0f, 90f), 0.5f).SetEase(Ease.InOutCubic);
        // Outlasts the 0.5 second turn, so the squash begins once activador has swung round.
        yield return Wait.Seconds(0.6f);

        squashSound.PlayClipOnce();
        squashAnim.Play();
        yield return Wait.Seconds(0.2f);

        // Set before any body is simulated again; otherwise a body entering the zone would be put
        // back in the set and stopped once more.
        ballStopper.StopStopping = true;
        foreach (var body in ballStopper._balls)
        {
            if (!body.IsAlive()) continue;
            body.Simulated = true;
            body.AddForce(new Vector2(0f, -1f) * ForceStrength, ForceMode2D.Impulse);
        }
        ballStopper._balls.Clear();
    }
}
