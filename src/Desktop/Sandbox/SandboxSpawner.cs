/*
 * Creates balls at a steady rate until Target is reached, then keeps the same ones in play. Spawn
 * builds a ball once and Place gives it a start; a ball later calls Recycle through Instance,
 * which runs Place again, so the count never drops. PlayHit is the shared sound outlet for all
 * balls.
 */
using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.Audio;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;

namespace Pebblix.Desktop.Sandbox;

/// <summary>Pours balls in from the top, a few at a time, up to <see cref="Target"/>, and reuses them.</summary>
internal sealed class SandboxSpawner : Component
{
    public static SandboxSpawner Instance { get; private set; }

    public int Target = 40;
    public float PerSecond = 24f;
    public WorldText Counter;

    readonly List<SandboxBall> _balls = new();
    /// <summary>
    /// The fixed seed repeats the same sequence of random values on each run.
    /// </summary>
    readonly System.Random _random = new(5);
    float _carry;
    AudioSource _hits;
    float _lastHit;

    public int Count => _balls.Count;

    protected override void Awake()
    {
        Instance = this;
        _hits = AddComponent<AudioSource>();
        _hits.Volume = 0.5f;
    }

    /// <summary>
    /// The check keeps a spawner that has since taken over Instance from being cleared by the old
    /// one.
    /// </summary>
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    protected override void Update()
    {
        if (_balls.Count < Target)
        {
            // Fractions carry over between frames: at 24 per second and 1/60 s each frame adds
            // 0.4, so the third reaches 1.2, spawns one ball and keeps 0.2.
            _carry += PerSecond * Pebblix.Engine.Frames.Time.DeltaTime;
            while (_carry >= 1f && _balls.Count < Target) { _carry -= 1f; Spawn(); }
        }
        if (Counter != null) Counter.Text = $"{_balls.Count} balls";
    }

    public void AddBalls(int n) => Target += n;

    void Spawn()
    {
        var obj = new SceneObject("Ball");
        obj.Transform.SetParent(Transform, false);
        var ball = obj.AddComponent<SandboxBall>();
        float radius = 0.1f + (float)_random.NextDouble() * 0.075f;
        ball.View = obj.AddComponent<ShapeRenderer>();
        ball.View.Shape = PrimitiveShape.Sphere;
        ball.View.Diameter = radius * 2f;
        ball.Body = obj.AddComponent<Rigidbody2D>();
        obj.AddComponent<CircleCollider2D>().Radius = radius;
        // Place writes to View and Body, so both must be assigned by now.
        Place(ball);
        _balls.Add(ball);
    }

    void Place(SandboxBall ball)
    {
        ball.Age = (float)_random.NextDouble() * 2f;
        ball.View.Material = SandboxBall.MaterialFor(SandboxBall.Palette[_random.Next(SandboxBall.Palette.Length)]);
        var p = new Vector3(-2.6f + (float)_random.NextDouble() * 5.2f, 5.4f + (float)_random.NextDouble() * 0.8f, 0.1f);
        ball.Transform.Position = p;
        ball.Body.Position = new Vector2(p.X, p.Y);
        // Overwriting the velocity stops a recycled ball from keeping its old falling speed.
        ball.Body.Velocity = new Vector2(((float)_random.NextDouble() - 0.5f) * 2f, -1f);
    }

    public void Recycle(SandboxBall ball) => Place(ball);

    public void PlayHit(float strength)
    {
        float now = Pebblix.Engine.Frames.Time.GameTime;
        // The gap is shared by all balls, so a pile landing together gives one tick per 0.06
        // seconds and drops the rest.
        if (now - _lastHit < 0.06f) return;
        _lastHit = now;
        // A strength of 5 gives pitch 1.1 and volume 0.625; pitch tops out at strength 10, volume
        // at 8.
        _hits.Pitch = 0.8f + Mathf.Clamp01(strength / 10f) * 0.6f;
        _hits.PlayOneShot(SoundLibrary.Get("sandbox/tick"), Mathf.Clamp01(strength / 8f));
    }
}
