using Pebblix.Engine.Content;
using System.Numerics;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Rendering;

/// <summary>
/// A particle effect simulated here, so it behaves the same with or without a window: bursts of
/// <see cref="BurstCount"/> particles at the start of each cycle plus <see cref="RateOverTime"/>
/// a second, shot into a cone around the local <see cref="Direction"/>, falling with gravity,
/// shrinking and fading over their lifetime. Particles live in world space once emitted.
/// </summary>
public sealed class ParticleBurst : Component
{
    static readonly Vector3 WorldGravity = new(0f, -9.81f, 0f);

    readonly List<Particle> _particles = new();
    System.Random _random;
    bool _playing, _emitting;
    float _cycleTime, _rateCarry;
    bool _burstDone;

    [Serialized] public Color StartColor { get; set; } = Color.White;
    /// <summary>Seconds a particle lives.</summary>
    [Range(0, 600)] [Serialized] public float StartLifetime { get; set; } = 1f;
    /// <summary>Initial speed in world units per second.</summary>
    [Serialized] public float StartSpeed { get; set; } = 3f;
    /// <summary>Initial diameter in world units.</summary>
    [NonNegative] [Serialized] public float StartSize { get; set; } = 0.1f;
    /// <summary>Length of one emission cycle in seconds.</summary>
    [Range(0, 600)] [Serialized] public float Duration { get; set; } = 1f;
    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    [Range(0, MaxParticleCount)] [Serialized] public int BurstCount { get; set; } = 10;
    /// <summary>Particles emitted per second during a cycle, besides the burst.</summary>
    [Range(0, 10000)] [Serialized] public float RateOverTime { get; set; }
    /// <summary>Multiplier of world gravity (9.81 down); 0 floats, 1 falls like a stone.</summary>
    [Serialized] public float Gravity { get; set; } = 1f;
    /// <summary>Share of speed lost per second to air.</summary>
    [NonNegative] [Serialized] public float Drag { get; set; }
    [Serialized] public bool Loop { get; set; }
    [Serialized] public bool PlayOnAwake { get; set; } = true;
    /// <summary>Emission axis in the object's local space.</summary>
    [Serialized] public Vector3 Direction { get; set; } = Vector3.UnitY;
    /// <summary>Half-angle in degrees of the emission cone (180 sprays every way).</summary>
    [Serialized] public float ConeAngle { get; set; } = 25f;
    /// <summary>Particles start this far from the centre, at random.</summary>
    [NonNegative] [Serialized] public float EmitRadius { get; set; }
    /// <summary>Random spread, 0..1, of speed, size and lifetime around their start values.</summary>
    [Range(0, 1)] [Serialized] public float Variation { get; set; } = 0.3f;
    /// <summary>Size at the end of life as a share of the start size.</summary>
    [NonNegative] [Serialized] public float EndSizeFactor { get; set; } = 0.3f;
    /// <summary>Alpha goes to 0 over the lifetime.</summary>
    [Serialized] public bool FadeOut { get; set; } = true;
    /// <summary>Colour reached at the end of life; null keeps the start colour (apart from the fade).</summary>
    [Serialized] public Color? EndColor { get; set; }
    /// <summary>More than a frame can draw; a larger count is a typo that would stall the frame.</summary>
    public const int MaxParticleCount = 10_000;
    [Range(0, MaxParticleCount)] [Serialized] public int MaxParticles { get; set; } = 1000;
    [Serialized] public ParticleShape RenderShape { get; set; } = ParticleShape.Dot;
    /// <summary>Drawn with additive light (sparks, glows).</summary>
    [Serialized] public bool Additive { get; set; }
    [Serialized] public int Seed { get; set; }

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => _playing && (_emitting || _particles.Count > 0);
    public bool IsEmitting => _playing && _emitting;
    public int ParticleCount => _particles.Count;
    public IReadOnlyList<Particle> Particles => _particles;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _cycleTime;

    protected internal override void OnEnable()
    {
        RenderRegistry.Add(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        // An inactive effect shows nothing; it starts afresh when enabled again.
        RenderRegistry.Remove(this);
        _playing = false;
        _emitting = false;
        _particles.Clear();
    }

    /// <summary>Starts emitting from the start of a cycle (the burst leaves on the next step); does nothing when already emitting.</summary>
    public void Play()
    {
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _cycleTime = 0f;
        _rateCarry = 0f;
        _burstDone = false;
        _random ??= new System.Random(Seed != 0 ? Seed : SceneObject?.Id ?? 1);
        // The burst comes with the next simulation step, once whoever played it has placed it.
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _particles.Clear();
        if (_particles.Count == 0) _playing = false;
    }

    public void Clear() => _particles.Clear();

    public void Restart()
    {
        Stop(clear: true);
        Play();
    }

    /// <summary>Emits <paramref name="count"/> particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        _random ??= new System.Random(Seed != 0 ? Seed : SceneObject?.Id ?? 1);
        count = Tweens.Motion.Particles(count);
        for (int i = 0; i < count && _particles.Count < MaxParticles; i++) Spawn();
        if (count > 0) _playing = true;
    }

    /// <summary>Changes the colour of the live particles too (tinting a splash that already started).</summary>
    public void SetColorOfLiveParticles(Color color)
    {
        for (int i = 0; i < _particles.Count; i++)
        {
            var p = _particles[i];
            p.StartColor = color;
            p.Color = ColorAt(p);
            _particles[i] = p;
        }
    }

    protected internal override void Update() => Simulate(Frames.Time.DeltaTime);

    /// <summary>Advances the effect by <paramref name="dt"/> seconds (the frame loop calls it every frame).</summary>
    public void Simulate(float dt)
    {
        if (dt < 0f || !float.IsFinite(dt)) dt = 0f;
        var g = WorldGravity * Gravity;
        float drag = Mathf.Clamp01(Drag * dt);
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * (1f - drag);
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            float t = p.Age / p.Lifetime;
            p.Size = p.StartSize * Mathf.LerpUnclamped(1f, EndSizeFactor, t);
            p.Color = ColorAt(p);
            _particles[i] = p;
        }

        if (_emitting)
        {
            float before = _cycleTime;
            _cycleTime += dt;
            EmitDue(before);
            float duration = MathF.Max(0.0001f, Duration);
            while (_cycleTime >= duration)
            {
                if (!Loop) { _emitting = false; break; }
                _cycleTime -= duration;
                _burstDone = false;
                EmitDue(0f);
            }
        }
        if (!_emitting && _particles.Count == 0) _playing = false;
    }

    void EmitDue(float cycleBefore)
    {
        if (!_burstDone)
        {
            _burstDone = true;
            int burst = Tweens.Motion.Particles(BurstCount);
            for (int i = 0; i < burst && _particles.Count < MaxParticles; i++) Spawn();
        }
        if (RateOverTime > 0f)
        {
            float end = MathF.Min(_cycleTime, Duration);
            _rateCarry += MathF.Max(0f, end - cycleBefore) * RateOverTime;
            while (_rateCarry >= 1f)
            {
                _rateCarry -= 1f;
                if (_particles.Count < MaxParticles) Spawn();
            }
        }
    }

    Color ColorAt(in Particle p)
    {
        float t = p.Lifetime > 0f ? Mathf.Clamp01(p.Age / p.Lifetime) : 1f;
        var c = EndColor is Color end ? Color.Lerp(p.StartColor, end, t) : p.StartColor;
        if (FadeOut) c = c.WithAlpha(c.A * (1f - t * t));
        return c;
    }

    float Vary(float v) => v * (1f + (float)(_random.NextDouble() * 2 - 1) * Mathf.Clamp01(Variation));

    void Spawn()
    {
        var rot = SceneObject != null ? Transform.Rotation : Quaternion.Identity;
        var origin = SceneObject != null ? Transform.Position : Vector3.Zero;
        var axis = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        var dir = Vector3.Transform(RandomInCone(axis, ConeAngle * Mathf.Deg2Rad), rot);
        var offset = EmitRadius > 0f ? RandomInSphere() * EmitRadius : Vector3.Zero;
        var p = new Particle
        {
            Position = origin + offset,
            Velocity = dir * MathF.Max(0f, Vary(StartSpeed)),
            StartColor = StartColor,
            StartSize = MathF.Max(0f, Vary(StartSize)),
            Lifetime = MathF.Max(0.01f, Vary(StartLifetime)),
            Rotation = (float)_random.NextDouble() * 360f,
            AngularVelocity = (float)(_random.NextDouble() * 2 - 1) * 180f,
        };
        p.Size = p.StartSize;
        p.Color = ColorAt(p);
        _particles.Add(p);
    }

    Vector3 RandomInCone(Vector3 axis, float halfAngle)
    {
        halfAngle = Mathf.Clamp(halfAngle, 0f, MathF.PI);
        // Uniform over the spherical cap: cos θ uniform in [cos half, 1].
        float cosT = 1f - (float)_random.NextDouble() * (1f - MathF.Cos(halfAngle));
        float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
        float phi = (float)_random.NextDouble() * MathF.Tau;
        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        var w = Vector3.Cross(axis, u);
        return axis * cosT + (u * MathF.Cos(phi) + w * MathF.Sin(phi)) * sinT;
    }

    Vector3 RandomInSphere()
    {
        while (true)
        {
            var v = new Vector3((float)_random.NextDouble() * 2 - 1, (float)_random.NextDouble() * 2 - 1, (float)_random.NextDouble() * 2 - 1);
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
