using System.Collections;
using System.Numerics;
using Pebblix.Engine.Audio;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.UI;

namespace Pebblix.Game.Elements;

/// <summary>
/// A bomb lying in the ground. The first active ball that hits it lights the fuse: it plays its
/// "ExplodeBomb" animation once, and the animation sets off the bomb's <see cref="Explosion"/>.
/// Sleeping balls, the ground and other bodies leave it alone.
/// </summary>
public class Bomb : Component, IDigSetOff, IDigHazard
{
    public const string ExplodeState = "ExplodeBomb";

    bool _explosionStarted;
    UIAnimator _animator;
    /// <summary>The fuse catching; started with the animation.</summary>
    public AudioSource fuseSound;
    /// <summary>Sparks that fly while the fuse burns down.</summary>
    public ParticleBurst fuseSparks;

    public bool ExplosionStarted => _explosionStarted;

    Explosion Blast => GetComponent<Explosion>();
    Vector2 Here => new(Transform.Position.X, Transform.Position.Y);

    /// <summary>Just above the bomb, where a ball dropping in lands on it.</summary>
    public Vector2 SetOffPoint => Here + new Vector2(0f, 0.5f);
    /// <summary>A bomb worth lighting: not lit yet, and one whose blast spares the balls.</summary>
    public bool WantsSetOff => !_explosionStarted && Blast is { HarmsBalls: false };
    /// <summary>Down to the floor of the crater, so the balls the blast leaves there have a way on.</summary>
    public IEnumerable<Vector2> AfterSetOff
    {
        get
        {
            var blast = Blast;
            if (blast == null) yield break;
            yield return Here - new Vector2(0f, MathF.Max(0.3f, blast.holeRadius - 0.3f));
        }
    }
    public Vector2 HazardFrom => Here;
    /// <summary>A bomb that bursts balls is kept a blast's reach away from the tunnel.</summary>
    public float HazardClearance => Blast is { HarmsBalls: true } b && !_explosionStarted ? b.holeRadius + 0.3f : 0f;

    protected override void Awake()
    {
        _animator = GetComponentInChildren<UIAnimator>(true);
        if (_animator == null || _animator.FindClip(ExplodeState) == null)
            Log.Warning($"{ElementPlace.Describe(SceneObject)}: the bomb has no \"{ExplodeState}\" animation; it will go off at once when hit");
        if (GetComponent<Explosion>() == null)
            Log.Warning($"{ElementPlace.Describe(SceneObject)}: the bomb carries no Explosion; hitting it does nothing");
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (_explosionStarted) return;
        var ball = collision.Rigidbody.IsAlive() ? collision.Rigidbody.GetComponent<Ball>() : Ball.Of(collision.Collider);
        if (ball == null || ball.State != Ball.BallState.Active) return;
        _explosionStarted = true;
        StartRoutine(ExplodeCR());
    }

    IEnumerator ExplodeCR()
    {
        fuseSound?.Play();
        if (fuseSparks != null)
        {
            // A lit fuse spits harder than the idle sparkle, so the player sees it is about to go.
            fuseSparks.RateOverTime *= 5f;
            fuseSparks.StartSpeed *= 1.8f;
            fuseSparks.StartSize *= 1.6f;
            fuseSparks.Play();
        }
        if (_animator != null && _animator.FindClip(ExplodeState) != null) _animator.Play(ExplodeState);
        else GetComponent<Explosion>()?.Explode();
        yield return null;
    }
}
