using System.Collections;
using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine;
using Pebblix.Engine.Audio;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;
using Pebblix.Game.Balls;
using Pebblix.Game.Core;
using Pebblix.Game.Ground;

namespace Pebblix.Game.Elements;

/// <summary>
/// A rocket embedded in the ground, nose along its down (−up) axis, sitting in a hole of its own. An
/// active ball that touches it lights it: it drives a straight tunnel <see cref="distance"/> long in
/// <see cref="timeTillExplode"/> seconds, one cut per frame, spinning its model and trailing fire,
/// bursts the breakable parts it passes and explodes with its own <see cref="Explosion"/> at the end.
/// </summary>
public class Rocket : Component, IDigSetOff
{
    /// <summary>Distance the rocket moves between two tunnel cuts.</summary>
    public const float CutInterval = 0.07f;

    [Range(0, 600)] public float timeTillExplode = 3f;
    [Range(0, 100)] public float distance = 4f;
    [Range(0, 20)] public float cutRadius = 4f;
    /// <summary>Offset of the cut point against the up direction (negative: along it, behind the nose).</summary>
    public float cutDistance = -0.4f;
    public float rotateMult = 1f;
    /// <summary>Share of the run covered over normalised time; linear when unset.</summary>
    public AnimationCurve speedCurve;
    public ParticleBurst trailParticles;
    [Required] public Transform meshT;
    public AudioSource moveLoop;
    public AudioSource hitObstacleSound;
    /// <summary>Radius around the rocket within which breakable parts burst as it passes (its trigger zone).</summary>
    [Range(0, 20)] public float hitRadius = 0.45f;

    bool _activated;
    Rigidbody2D _rb;
    Explosion _explosion;
    Vector2 _lastPosition;
    Vector2 _startPos;
    float _currentTime;
    Vector2 _rbSpeed;
    GroundController LevelGroundController;
    bool _placed;
    bool _exploded;
    bool _lookedWhereItLies;
    readonly List<Collider2D> _touching = new();
    readonly HashSet<BombInteractionComponent> _hit = new();

    /// <summary>Just past its tail, where a ball coming down the tunnel touches it.</summary>
    public Vector2 SetOffPoint => Here + Up2 * 0.7f;
    public bool WantsSetOff => !_activated;

    /// <summary>Along its run and down to the floor of its final crater, where it leaves the way open.</summary>
    public IEnumerable<Vector2> AfterSetOff
    {
        get
        {
            var start = _placed ? _startPos : Here;
            var end = start - Up2 * distance;
            yield return end;
            var blast = GetComponent<Explosion>();
            if (blast != null) yield return end - new Vector2(0f, MathF.Max(0.3f, blast.holeRadius - 0.3f));
        }
    }

    public bool Activated => _activated;
    public bool Exploded => _exploded;
    public Vector2 StartPosition => _startPos;
    /// <summary>Where the run ends: <see cref="distance"/> against the up direction from the start.</summary>
    public Vector2 EndPosition => _startPos - Up2 * distance;
    public Vector2 Speed => _rbSpeed;
    public float RunTime => _currentTime;

    Vector2 Up2 { get { var u = Transform.Up; return new Vector2(u.X, u.Y); } }
    Vector2 Here => new(Transform.Position.X, Transform.Position.Y);
    Vector2 CutPoint => Here - Up2 * cutDistance;

    protected override void Start() => Place();

    /// <summary>The first frame's set-up: its ground, body and warhead, its start, and the hole it sits in.</summary>
    void Place()
    {
        if (_placed) return;
        LevelGroundController = LevelContext.Of(this).Ground;
        _rb = GetComponent<Rigidbody2D>();
        _explosion = GetComponent<Explosion>();
        _startPos = Here;
        _placed = true;
        string where = ElementPlace.Describe(SceneObject);
        if (_explosion == null) Log.Warning($"{where}: the rocket carries no Explosion; its run ends without a blast");
        if (!(distance > 1e-4f)) Log.Warning($"{where}: the rocket's path has no length (distance {distance}); lit, it explodes where it lies");
        if (!(timeTillExplode > 0f)) Log.Warning($"{where}: the rocket's run lasts no time ({timeTillExplode} s); lit, it explodes at once");
        if (speedCurve == null || speedCurve.Length == 0) Log.Info($"{where}: the rocket has no speed curve; it moves at a steady speed");
        _lastPosition = CutPoint;
        if (LevelGroundController.IsAlive()) LevelGroundController.CutHole(_lastPosition, cutRadius);
    }

    protected override void Update()
    {
        float degrees = _rbSpeed.Length() * rotateMult * Time.DeltaTime * 10f;
        if (degrees != 0f) meshT.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Mathf.Deg2Rad);
        // Fixed parts never move into an idle rocket: look once where it lies, then only while it runs.
        if (_placed && !_exploded && (_activated || !_lookedWhereItLies))
        {
            _lookedWhereItLies = true;
            BurstPartsInReach();
        }
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (_activated || !_placed) return;
        var other = collision.Rigidbody.IsAlive() ? collision.Rigidbody.GetComponent<Ball>() : Ball.Of(collision.Collider);
        if (other == null || other.State != Ball.BallState.Active) return;
        Ignite();
    }

    /// <summary>Starts the run (once); an active ball's touch calls this.</summary>
    public void Ignite()
    {
        if (_activated) return;
        Place(); // lit in the frame it was made, before its first frame
        _activated = true;
        StartRoutine(RunCR());
    }

    IEnumerator RunCR()
    {
        if (trailParticles != null)
            foreach (var p in trailParticles.GetComponentsInChildren<ParticleBurst>()) p.Play();
        moveLoop?.Play();
        var end = EndPosition;
        while (_currentTime < timeTillExplode)
        {
            float f = Mathf.Clamp01(Progress(_currentTime / timeTillExplode));
            var p = _startPos + f * (end - _startPos);
            float dt = Time.DeltaTime;
            var now = _rb != null ? _rb.Position : Here;
            _rbSpeed = dt > 0f ? (p - now) / dt : Vector2.Zero;
            if (_rb != null) _rb.MovePosition(p);
            else Transform.Position = new Vector3(p, Transform.Position.Z);
            // One cut a frame at most, however far the rocket went.
            if (Vector2.Distance(_lastPosition, p) >= CutInterval)
            {
                var c = CutPoint;
                if (LevelGroundController.IsAlive()) LevelGroundController.CutHole(c, cutRadius);
                _lastPosition = c;
            }
            _currentTime += dt;
            yield return null;
        }
        _exploded = true;
        _rbSpeed = Vector2.Zero;
        moveLoop?.Stop();
        if (_rb != null) _rb.Position = end;
        Transform.Position = new Vector3(end, Transform.Position.Z);
        _explosion?.Explode();
        SceneObject.SetActive(false);
        yield return null;
    }

    float Progress(float t) => speedCurve != null && speedCurve.Length > 0 ? speedCurve.Evaluate(t) : t;

    /// <summary>The rocket's trigger zone: breakable parts it touches burst away from it, with a thunk.</summary>
    void BurstPartsInReach()
    {
        Physics2D.OverlapCircle(Here, hitRadius, _touching, Physics2D.DefaultRaycastLayers);
        foreach (var c in _touching)
        {
            if (!c.IsAlive() || c.SceneObject == SceneObject) continue;
            foreach (var part in c.SceneObject.GetComponents<BombInteractionComponent>())
            {
                if (!part.Enabled || !_hit.Add(part)) continue;
                part.OnBombExplosion(Here);
                DetachedSound.Play(hitObstacleSound);
            }
        }
        _touching.Clear();
    }
}
