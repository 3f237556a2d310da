using System.Collections;
using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.Content;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Random;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Core;
using Pebblix.Game.Services;

namespace Pebblix.Game.Balls;

/// <summary>
/// A ball: asleep (frozen in the ground) until an active ball touches it, then in play. Waking gives it
/// a random colour, a small push away from the ball that woke it and, sometimes, a coloured splash.
/// </summary>
public class Ball : Component
{
    public enum BallState { Inactive = 0, Activating = 1, Active = 2 }

    /// <summary>Colour property of ball materials that tints their splashes.</summary>
    public const string ParticleColorProperty = "_ParticleSpawnedColor";

    public BallState currentState = BallState.Inactive;
    public ParticleBurst splashTemplate;
    public ParticleBurst splash2Template;
    Rigidbody2D _body;
    MeshRenderer _view;
    [NonNegative] public float maxTimeActivating = 0.005f;
    [Range(0, 1)] public float spawnEffectProbability = 0.25f;
    [Range(0, 1)] public float spawnEffect2Probability = 0.15f;
    public bool ComesFromDuplication;

    public BallState State { get => currentState; set => currentState = value; }

    public Rigidbody2D Body
    {
        get
        {
            if (!_body.IsAlive()) _body = GetComponent<Rigidbody2D>();
            return _body;
        }
    }

    public MeshRenderer View
    {
        get
        {
            if (!_view.IsAlive()) _view = GetComponentInChildren<MeshRenderer>(true);
            return _view;
        }
    }

    /// <summary>The renderer's own material (reading copies the shared one first).</summary>
    public Material ActiveMaterial
    {
        get => View?.Material;
        set { if (View != null && value != null) View.Material = value; }
    }

    /// <summary>The registry that holds this ball in play; set and cleared by it alone.</summary>
    [NonSerialized] internal BallsManager InPlayWith;

    LevelContext _context;

    /// <summary>The level this ball plays in, found once.</summary>
    public LevelContext Context => _context is { IsAlive: true, Level: not null } ? _context : _context = LevelContext.Of(this);

    // A destroyed ball is no longer in play, whoever destroyed it.
    protected override void OnDestroy()
    {
        if (InPlayWith.IsAlive()) InPlayWith.RemoveBall(this);
    }

    protected override void Awake()
    {
        ResetZPosition();
        // Frozen from the very first step when authored asleep; Start settles it for spawned balls.
        if (currentState == BallState.Inactive) StopBall(true);
    }

    protected override void Start()
    {
        Physics2D.ReuseCollisionCallbacks = true;
        StopBall(currentState == BallState.Inactive);
    }

    /// <summary>Kinematic (frozen, untouched by gravity and pushes) when stopped, dynamic otherwise.</summary>
    public void StopBall(bool stop)
    {
        var body = Body;
        if (body == null) return;
        body.BodyType = stop ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    public void ResetZPosition()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, 0.1f);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        BallSoundsManager.Instance.OnBallsCollision(collision.RelativeVelocity.Length(), Transform.Position, SceneObject);
        if (currentState == BallState.Inactive) TryColorize(collision);
    }

    protected override bool WantsCollisionStay => currentState == BallState.Inactive;

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        // A sleeping ball that an active ball rests on wakes without a new impact.
        if (currentState == BallState.Inactive) TryColorize(collision);
    }

    /// <summary>Wakes this ball when the other side of the collision is an active ball.</summary>
    public void TryColorize(Collision2D collision)
    {
        if (collision == null || currentState != BallState.Inactive) return;
        var other = OtherBall(collision);
        if (other == null || other == this || other.currentState != BallState.Active) return;
        var d = Transform.Position - other.Transform.Position;
        Vector2 dir;
        if (d.LengthSquared() < 1e-12f) dir = Vector2.UnitY; // same spot: push up rather than by NaN
        else
        {
            var n = Vector3.Normalize(d);
            dir = new Vector2(n.X, n.Y);
        }
        StartRoutine(StartActivatingCR(dir, null, true));
    }

    /// <summary>The ball a collider belongs to (its own object, or the object of its body), or null.</summary>
    public static Ball Of(Collider2D collider)
    {
        if (!collider.IsAlive()) return null;
        var own = collider.GetComponent<Ball>();
        if (own != null) return own;
        var body = collider.AttachedRigidbody;
        return body.IsAlive() ? body.GetComponent<Ball>() : null;
    }

    static Ball OtherBall(Collision2D collision)
    {
        var body = collision.Rigidbody;
        if (body.IsAlive()) return body.GetComponent<Ball>();
        return collision.Collider.IsAlive() ? collision.Collider.GetComponentInParent<Ball>() : null;
    }

    /// <summary>Waking up: colour, push and splashes now, in play after <see cref="maxTimeActivating"/>.</summary>
    public IEnumerator StartActivatingCR(Vector2 hitDirection, Material suggestedMaterial, bool spawnParticleEffect)
    {
        currentState = BallState.Activating;
        var material = suggestedMaterial ?? GetTargetMaterial();
        if (material != null) ActiveMaterial = material;
        StopBall(false);
        Body?.AddForce(hitDirection * 2f, ForceMode2D.Impulse);

        if (GameRandom.Effects.Range(0f, 1f) < spawnEffectProbability && spawnParticleEffect) Spawn1stParticleEffect(hitDirection);
        if (GameRandom.Effects.Range(0f, 1f) < spawnEffect2Probability && spawnParticleEffect) Spawn2ndParticleEffect(hitDirection);

        yield return Wait.Seconds(maxTimeActivating);
        Activate();
    }

    public void Activate()
    {
        currentState = BallState.Active;
        var context = Context;
        context.AddBall(this);
        context.Sounds.PlayBallActivated();
        var level = context.Level;
        if (level.IsAlive() && !level.SceneObject.IsDestroyed) Transform.SetParent(level.Transform, true);
    }

    public ParticleBurst Spawn1stParticleEffect(Vector2 hitDirection) => SpawnSplash(splashTemplate, hitDirection);
    public ParticleBurst Spawn2ndParticleEffect(Vector2 hitDirection) => SpawnSplash(splash2Template, hitDirection);

    ParticleBurst SpawnSplash(ParticleBurst template, Vector2 dir)
    {
        if (template == null) return null;
        var effect = Templates.Instantiate(template);
        var t = effect.Transform;
        t.Position = Transform.Position;
        float angle = MathF.Atan2(dir.Y, dir.X) * 57.29578f;
        t.LocalRotation = t.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * Mathf.Deg2Rad);
        ColorizeParticleSystem(effect);
        SceneObject.Destroy(effect.SceneObject, effect.Duration + effect.StartLifetime);
        return effect;
    }

    public Material GetTargetMaterial() => BallsMaterialManager.Instance.GetMaterialForBall();

    /// <summary>Destroys the ball with both splashes after <paramref name="delay"/> seconds (spikes, viruses).</summary>
    public void DestroyDelayed(Vector2 dir, float delay)
    {
        // One hazard's destruction per ball: a second spike or blast touching it meanwhile changes nothing.
        if (!Context.ClaimForHazard(this)) return;
        if (!SceneObject.ActiveInHierarchy)
        {
            // An inactive ball runs no routines: take it out at once.
            RemoveFromPlay();
            Context.ReportBallDestroyedByHazard();
            SceneObject.Destroy(SceneObject);
            return;
        }
        StartRoutine(DestroyCR(dir, delay));
    }

    IEnumerator DestroyCR(Vector2 dir, float delay)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        Spawn1stParticleEffect(dir);
        Spawn2ndParticleEffect(dir);
        Context.Sounds.PlayBallVirusDestroySound();
        yield return Wait.Seconds(0.1f);
        RemoveFromPlay();
        Context.ReportBallDestroyedByHazard();
        SceneObject.Destroy(SceneObject);
    }

    void RemoveFromPlay()
    {
        if (InPlayWith.IsAlive()) InPlayWith.RemoveBall(this);
        else Context.RemoveBall(this);
    }

    /// <summary>Tints an effect with this ball's splash colour.</summary>
    public void ColorizeParticleSystem(ParticleBurst effect)
    {
        if (effect == null) return;
        var material = ActiveMaterial;
        if (material == null) return;
        effect.StartColor = material.GetColor(ParticleColorProperty);
        effect.SetColorOfLiveParticles(effect.StartColor);
    }
}
