using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Random;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Engine.Content;

namespace Pebblix.Game.UI;

/// <summary>
/// Sprite particles on the UI canvas: sparkles, glows and trails. Particles live in canvas space, so
/// an effect that moves leaves its particles behind (a trail); each is a small image drawn under the
/// effect's object. Play starts a burst (and the emission over <see cref="duration"/>, or forever when
/// looping); Stop ends the emission and lets the particles alive fade out.
/// </summary>
public class UIParticles : Component
{
    public string sprite = "ui/sparkle";
    [Range(0, MaxParticleCount)] public int burstCount = 10;
    /// <summary>Particles a second while emitting.</summary>
    [Range(0, 10000)] public float rateOverTime;
    [Range(0, 600)] public float duration = 1f;
    public bool loop;
    public bool playOnEnable;
    [Range(0, 600)] public float lifetime = 0.8f;
    [Range(0, 1)] public float lifetimeVariation = 0.3f;
    /// <summary>Canvas units a second.</summary>
    public float speed = 300f;
    [Range(0, 1)] public float speedVariation = 0.4f;
    /// <summary>Direction in degrees from +x (90 up) and the spread around it (360: all around).</summary>
    public float direction = 90f;
    public float spread = 360f;
    /// <summary>Canvas units a second squared, downwards.</summary>
    public float gravity;
    /// <summary>Share of the speed lost per second.</summary>
    [NonNegative] public float drag = 1.5f;
    [NonNegative] public float startSize = 40f;
    [NonNegative] public float endSize = 10f;
    [Range(0, 1)] public float sizeVariation = 0.3f;
    [NonNegative] public float emitRadius;
    /// <summary>Degrees a second, random sign.</summary>
    public float spin;
    public Color startColor = Color.White;
    public Color endColor = new(1f, 1f, 1f, 0f);
    /// <summary>Seconds over which a particle fades in (soft glows).</summary>
    [Range(0, 600)] public float fadeIn;
    /// <summary>More than a screen can show; a larger count is a typo that would stall the frame.</summary>
    public const int MaxParticleCount = 10_000;
    [Range(0, MaxParticleCount)] public int maxParticles = 60;

    struct P
    {
        public Vector2 pos, vel;
        public float age, life, size, rot, spin;
        public bool alive;
    }

    readonly List<P> _ps = new();
    readonly List<Image> _images = new();
    bool _emitting, _playing;
    float _emitTime, _emitCarry;

    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;
    public int AliveCount => _ps.Count(p => p.alive);

    protected override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    protected override void OnDisable()
    {
        _emitting = _playing = false;
        for (int i = 0; i < _ps.Count; i++) _ps[i] = default;
        foreach (var img in _images) if (img.IsAlive()) img.Enabled = false;
    }

    public void Play()
    {
        _playing = true;
        _emitting = true;
        _emitTime = 0f;
        _emitCarry = 0f;
        Emit(burstCount);
    }

    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (!clear) return;
        for (int i = 0; i < _ps.Count; i++) _ps[i] = default;
        _playing = false;
        Sync();
    }

    public void Restart()
    {
        Stop(true);
        Play();
    }

    public void Emit(int count)
    {
        var origin = new Vector2(Transform.Position.X, Transform.Position.Y);
        float k = MathF.Abs(Transform.LossyScale.X);
        if (k <= 0f) k = 1f;
        count = Engine.Tweens.Motion.Particles(count);
        for (int n = 0; n < count; n++)
        {
            int slot = _ps.FindIndex(p => !p.alive);
            if (slot < 0)
            {
                if (_ps.Count >= maxParticles) return;
                _ps.Add(default);
                slot = _ps.Count - 1;
            }
            float a = (direction + GameRandom.Effects.Range(-0.5f, 0.5f) * spread) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float v = speed * (1f + GameRandom.Effects.Range(-speedVariation, speedVariation)) * k;
            var offset = emitRadius > 0f ? GameRandom.Effects.InsideUnitCircle * emitRadius * k : Vector2.Zero;
            _ps[slot] = new P
            {
                pos = origin + offset,
                vel = dir * v,
                life = MathF.Max(0.05f, lifetime * (1f + GameRandom.Effects.Range(-lifetimeVariation, lifetimeVariation))),
                size = 1f + GameRandom.Effects.Range(-sizeVariation, sizeVariation),
                rot = GameRandom.Effects.Range(0f, 360f),
                spin = spin * (GameRandom.Effects.Value < 0.5f ? -1f : 1f),
                alive = true,
            };
        }
    }

    protected override void LateUpdate()
    {
        if (!_playing) return;
        float dt = Time.DeltaTime;
        if (_emitting)
        {
            _emitTime += dt;
            if (rateOverTime > 0f)
            {
                _emitCarry += rateOverTime * dt;
                int n = (int)_emitCarry;
                _emitCarry -= n;
                if (n > 0) Emit(n);
            }
            if (!loop && _emitTime >= duration) _emitting = false;
        }
        bool any = false;
        float k = MathF.Abs(Transform.LossyScale.X);
        for (int i = 0; i < _ps.Count; i++)
        {
            var p = _ps[i];
            if (!p.alive) continue;
            p.age += dt;
            if (p.age >= p.life) { p.alive = false; _ps[i] = p; continue; }
            p.vel *= MathF.Max(0f, 1f - drag * dt);
            p.vel.Y -= gravity * dt * (k > 0f ? k : 1f);
            p.pos += p.vel * dt;
            p.rot += p.spin * dt;
            _ps[i] = p;
            any = true;
        }
        if (!any && !_emitting) _playing = false;
        Sync();
    }

    // One image per live particle, made on demand and reused.
    void Sync()
    {
        int used = 0;
        for (int i = 0; i < _ps.Count; i++)
        {
            var p = _ps[i];
            if (!p.alive) continue;
            var img = ImageAt(used++);
            float t = p.age / p.life;
            float size = Mathf.Lerp(startSize, endSize, t) * p.size;
            var col = Color.Lerp(startColor, endColor, t);
            if (fadeIn > 0f && p.age < fadeIn) col = col.WithAlpha(col.A * p.age / fadeIn);
            img.Enabled = true;
            img.Sprite = sprite;
            img.Color = col;
            var r = img.RectTransform;
            r.SizeDelta = new Vector2(size, size);
            img.Transform.Position = new Vector3(p.pos, 0f);
            img.Transform.LocalRotation = Mathf.Euler(new Vector3(0f, 0f, p.rot));
        }
        for (int i = used; i < _images.Count; i++) if (_images[i].IsAlive()) _images[i].Enabled = false;
    }

    Image ImageAt(int index)
    {
        while (_images.Count <= index)
        {
            var obj = new SceneObject("Particle", SceneObject.Scene);
            obj.Transform.SetParent(Transform, false);
            var rect = obj.AddComponent<UIRect>();
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f);
            var img = obj.AddComponent<Image>();
            img.RaycastTarget = false;
            _images.Add(img);
        }
        var image = _images[index];
        if (!image.IsAlive())
        {
            _images.RemoveAt(index);
            return ImageAt(index);
        }
        return image;
    }
}
