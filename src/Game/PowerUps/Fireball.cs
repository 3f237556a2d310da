using System.Collections;
using System.Numerics;
using Pebblix.Engine.Audio;
using Pebblix.Engine.Content;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;
using Pebblix.Game.Balls;
using Pebblix.Game.Elements;
using Pebblix.Game.UI;

namespace Pebblix.Game.PowerUps;

/// <summary>
/// The fireball power-up's projectile: flies from beside the camera along a curved path onto its target
/// on the ground, shrinking as it goes, and blows a hole there through the explosion on its own object.
/// </summary>
public class Fireball : Component
{
    /// <summary>Samples of the flight path per Bezier segment.</summary>
    public const int PathResolution = 30;

    public AnimationCurvesLibrary curves;
    public ParticleBurst explosionParticle;
    public AudioSource explosionSound;

    Vector3 _startPos;
    Vector3 _endPos;
    float _duration;
    bool _launched;
    Explosion _explosion;

    public Vector3 startPos => _startPos;
    public Vector3 endPos => _endPos;
    public float duration => _duration;

    /// <summary>True from the launch until the impact.</summary>
    public bool InFlight { get; private set; }

    protected override void Start()
    {
        _explosion = GetComponent<Explosion>();
    }

    public void Init(Vector3 startPos, Vector3 endPos, float duration)
    {
        _startPos = startPos;
        _endPos = endPos;
        _duration = duration;
    }

    public void Launch()
    {
        if (_launched) return;
        _launched = true;
        InFlight = true;
        StartRoutine(LaunchCR());
    }

    IEnumerator LaunchCR()
    {
        var speed = AnimationCurvesLibrary.Or(curves).fireballSpeed;
        Transform.Position = _startPos;
        // Up and away from the camera first, then down onto the target.
        Transform.TweenPath(new[] { _endPos, _startPos + new Vector3(0f, 12f, 6f), _endPos + new Vector3(0f, 3f, -4f) },
                _duration, PathType.CubicBezier, PathResolution)
            .SetEase(speed);
        Transform.LocalScale = new Vector3(2f);
        Transform.TweenScale(Vector3.One, _duration).SetEase(speed);
        yield return Wait.Seconds(_duration);

        InFlight = false;
        Tweens.Kill(Transform);
        Transform.Position = _endPos;
        DetachedSound.Play(explosionSound);
        // The warhead cuts the crater, shatters what breaks and throws the balls in reach outward.
        _explosion ??= GetComponent<Explosion>();
        if (_explosion.IsAlive()) _explosion.Explode();
        else Log.Warning("A fireball without an explosion hit the ground; nothing is cut");
        if (explosionParticle != null)
        {
            var p = Transform.Position;
            var effect = Templates.Instantiate(explosionParticle, new Vector3(p.X, p.Y, p.Z - 0.2f), Quaternion.Identity);
            effect.SceneObject.SetActive(true);
            effect.Play();
            SceneObject.Destroy(effect.SceneObject, _duration + 2f);
        }
        SceneObject.SetActive(false);
        // The explosion takes its object away; a fireball without one must not linger either.
        SceneObject.Destroy(SceneObject);
        yield return null;
    }
}
