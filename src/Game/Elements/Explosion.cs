using System.Numerics;
using Pebblix.Engine.Audio;
using Pebblix.Engine.Content;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Core;

namespace Pebblix.Game.Elements;

/// <summary>
/// A blast, all within the frame it is set off: a round hole in the ground, breakable parts in reach
/// shattered, active balls in reach thrown outward; then its own object goes. Bombs, rockets and the
/// fireball carry one as their warhead.
/// </summary>
public class Explosion : Component
{
    /// <summary>Impulse given to each active ball in reach.</summary>
    [NonNegative] public float ExplosionPower = 15f;
    /// <summary>Radius of the hole and of the area the blast reaches, world units.</summary>
    [Range(0, 20)] public float holeRadius = 4f;
    public ParticleBurst explosionParticles;
    /// <summary>The bang; played on an object of its own, so it outlives the blast.</summary>
    public AudioSource explosionSound;

    readonly List<Collider2D> _inReach = new();
    bool _exploded;
    LevelContext _context;

    /// <summary>The level this blast goes off in, found on first use (a fireball's warhead is made outside it).</summary>
    protected LevelContext Context => _context is { IsAlive: true } ? _context : _context = LevelContext.Of(this);

    /// <summary>True once the blast has gone off.</summary>
    public bool Exploded { get => _exploded; protected set => _exploded = value; }

    /// <summary>True for a blast that destroys the balls it reaches instead of throwing them.</summary>
    public virtual bool HarmsBalls => false;

    /// <summary>Where the blast centres, in the plane of the ground.</summary>
    public Vector2 Center => new(Transform.Position.X, Transform.Position.Y);

    /// <summary>Blows up now.</summary>
    public virtual void Explode()
    {
        if (_exploded) return; // one blast per warhead
        _exploded = true;
        CutAndShow();
        var center = Center;
        var origin = Transform.Position;
        foreach (var collider in Query(includeTriggers: false))
        {
            if (!collider.IsAlive()) continue;
            var target = collider.SceneObject;
            foreach (var part in target.GetComponents<BombInteractionComponent>())
                if (part.Enabled) part.OnBombExplosion(center);
            var ball = target.GetComponent<Ball>();
            if (ball == null || ball.State != Ball.BallState.Active || ball.Body == null) continue;
            // The depth between ball and blast is part of the direction, so the in-plane push is a hair under the power.
            var d = Away(origin, ball.Transform.Position);
            ball.Body.AddForce(new Vector2(d.X, d.Y) * ExplosionPower, ForceMode2D.Impulse);
        }
        _inReach.Clear();
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>The crater, the blast effect and the bang: what every kind of explosion shares.</summary>
    protected void CutAndShow()
    {
        var ground = Context.Ground;
        if (!(holeRadius > 0f)) Log.Warning($"{ElementPlace.Describe(SceneObject)}: the explosion's radius is {holeRadius}; it cuts and reaches nothing");
        else if (ground.IsAlive()) ground.CutHole(Center, holeRadius);
        else Log.Info($"Explosion '{Name}' found no ground to cut");
        if (explosionParticles != null)
        {
            var fx = Templates.Instantiate(explosionParticles);
            fx.Transform.Position = Transform.Position;
            fx.Transform.Rotation = Quaternion.Identity;
            fx.Play();
            foreach (var child in fx.GetComponentsInChildren<ParticleBurst>())
                if (child != fx) child.Play();
            SceneObject.Destroy(fx.SceneObject, fx.Duration + fx.StartLifetime * 1.5f + 0.2f);
        }
        DetachedSound.Play(explosionSound);
    }

    /// <summary>Unit vector from <paramref name="from"/> to <paramref name="to"/>; straight up when they meet.</summary>
    protected static Vector3 Away(Vector3 from, Vector3 to)
    {
        var d = to - from;
        return d.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(d);
    }

    /// <summary>Colliders overlapping the blast on every queried layer; the ground is already cut when this runs.</summary>
    protected List<Collider2D> Query(bool includeTriggers)
    {
        _inReach.Clear();
        if (!(holeRadius > 0f)) return _inReach;
        Physics2D.OverlapCircle(Center, holeRadius, _inReach, Physics2D.DefaultRaycastLayers);
        if (!includeTriggers) _inReach.RemoveAll(c => c.IsTrigger);
        return _inReach;
    }
}
