using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Core;
using Pebblix.Game.Ground;

namespace Pebblix.Game.Sim;

/// <summary>
/// A built-in player for the headless simulation: once play starts it plans a route from the start
/// machine down to the bucket through every ball source of the level (sleeping clusters, boxes),
/// top to bottom, and digs it like a finger moving at a steady speed, sweeping a little from side to
/// side through the clusters. Cuts go straight to the running level's ground.
/// </summary>
public class AutoDigger : Component
{
    public float Speed = 7f;
    public float CutRadius = 0.6f;
    /// <summary>Seconds to wait after play starts before the finger goes down.</summary>
    public float StartDelay = 0.2f;
    /// <summary>Distance the finger moves between two cuts, like the dig input's cut interval.</summary>
    public float CutStep = 0.25f;
    /// <summary>The finger never goes closer than this to the shaft's side walls.</summary>
    public float HalfWidth = 2.9f;

    readonly List<Vector2> _route = new();
    int _next;
    Vector2 _finger;
    float _waited;
    bool _planned;
    Level _plannedFor;

    public IReadOnlyList<Vector2> Route => _route;
    public bool Finished => _planned && _next >= _route.Count;
    /// <summary>Total length of finger travel so far.</summary>
    public float Travelled { get; private set; }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        var level = gm.CurrentLevel;
        if (!level.IsAlive() || !gm.GameStarted) return;
        if (_plannedFor != level)
        {
            _plannedFor = level;
            _planned = false;
            _waited = 0f;
        }
        if (!_planned)
        {
            _waited += Time.DeltaTime;
            if (_waited < StartDelay) return;
            Plan(level);
        }
        Advance(level, Speed * Time.DeltaTime);
    }

    /// <summary>The route for <paramref name="level"/>: start point, sources top to bottom, bucket.</summary>
    public void Plan(Level level)
    {
        _route.Clear();
        _next = 0;
        _planned = true;
        var ground = level.GroundController.IsAlive() ? level.GroundController : GroundController.Current;
        float top = StartTop(level);
        float bottom = ground.IsAlive() ? ground.Transform.Position.Y : top - 20f;
        float startX = StartX(level);

        _route.Add(new Vector2(Clamp(startX), top + 0.4f));
        _route.Add(new Vector2(Clamp(startX), top - 0.8f));

        var stops = level.GetComponentsInChildren<BallCountModifier>()
            .Where(m => m is not BallSpawner s || !s.dontSpawnOnStart || m.GetComponent<BoxWithBalls>() == null)
            .Select(m => (m, p: new Vector2(m.Transform.Position.X, m.Transform.Position.Y)))
            .Where(e => e.p.Y < top - 0.9f && e.p.Y > bottom)
            .OrderByDescending(e => e.p.Y)
            .ToList();

        foreach (var (m, p) in stops)
        {
            var at = new Vector2(Clamp(p.X), p.Y);
            if (m is HoleWithBalls)
            {
                // Sweep through the cluster: in on one side, out on the other, so every ball is touched.
                float spread = ClusterSpread(m);
                _route.Add(new Vector2(Clamp(at.X - spread), at.Y + 0.3f));
                _route.Add(new Vector2(Clamp(at.X + spread), at.Y - 0.3f));
                _route.Add(new Vector2(Clamp(at.X), at.Y - spread - 0.4f));
            }
            else if (m is BoxWithBalls)
            {
                // Land the balls on the box from above, then open the way on past it.
                _route.Add(new Vector2(Clamp(at.X), at.Y + 0.9f));
                _route.Add(new Vector2(Clamp(at.X + 0.9f), at.Y));
                _route.Add(new Vector2(Clamp(at.X), at.Y - 1.1f));
            }
            else _route.Add(at);
        }

        var bucketX = level.FinishBucket.IsAlive() ? level.FinishBucket.Transform.Position.X : 0f;
        _route.Add(new Vector2(Clamp(bucketX), bottom + 0.6f));
        _route.Add(new Vector2(Clamp(bucketX), bottom - 0.8f));
        _finger = _route[0];
        _next = 1;
        var controller = ground.IsAlive() ? ground : GroundController.Current;
        controller?.CutHole(_finger, CutRadius);
    }

    static float StartTop(Level level)
    {
        var sp = SceneObject.Find("StartPoint");
        if (sp != null) return sp.Transform.Position.Y;
        return level.startPoint.IsAlive() ? level.startPoint.Position.Y : 0f;
    }

    static float StartX(Level level)
    {
        if (level.StartMachine.IsAlive()) return level.StartMachine.Transform.Position.X;
        var sp = SceneObject.Find("StartPoint");
        return sp?.Transform.Position.X ?? 0f;
    }

    static float ClusterSpread(Component hole)
    {
        var balls = hole.GetComponentsInChildren<Ball>();
        if (balls.Length == 0) return 0.5f;
        var c = hole.Transform.Position;
        float r = 0f;
        foreach (var b in balls) r = MathF.Max(r, MathF.Abs(b.Transform.Position.X - c.X));
        return Math.Clamp(r, 0.4f, 1.6f);
    }

    float Clamp(float x) => Math.Clamp(x, -HalfWidth, HalfWidth);

    void Advance(Level level, float distance)
    {
        if (_next >= _route.Count) return;
        var controller = level.GroundController.IsAlive() ? level.GroundController : GroundController.Current;
        if (controller == null) return;
        while (distance > 0f && _next < _route.Count)
        {
            var target = _route[_next];
            var to = target - _finger;
            float len = to.Length();
            float step = MathF.Min(MathF.Min(distance, CutStep), len);
            var p = len > 1e-5f ? _finger + to / len * step : target;
            if (Vector2.Distance(_finger, p) > 1e-4f) controller.CutLine(_finger, p, CutRadius);
            Travelled += step;
            distance -= step;
            _finger = p;
            if (Vector2.Distance(_finger, target) < 1e-3f) _next++;
            if (step <= 0f) _next++;
        }
    }
}
