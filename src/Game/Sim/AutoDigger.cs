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

    readonly List<List<Vector2>> _strokes = new();
    int _stroke;
    int _next;
    Vector2 _finger;
    float _waited;
    bool _planned;
    Level _plannedFor;

    /// <summary>The finger strokes, in digging order; the finger lifts between two strokes.</summary>
    public IReadOnlyList<IReadOnlyList<Vector2>> Strokes => _strokes;
    /// <summary>Every point of every stroke, in digging order.</summary>
    public IReadOnlyList<Vector2> Route => _strokes.SelectMany(s => s).ToList();
    public bool Finished => _planned && _stroke >= _strokes.Count;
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

    /// <summary>
    /// The strokes for <paramref name="level"/>: one from the start point through the sources, top to
    /// bottom, to the bucket; where sources sit side by side, a branch from above the row through each
    /// of the others that joins the main tunnel again below it.
    /// </summary>
    public void Plan(Level level)
    {
        _strokes.Clear();
        _stroke = 0;
        _next = 0;
        _planned = true;
        var ground = level.GroundController.IsAlive() ? level.GroundController : GroundController.Current;
        float top = StartTop(level);
        float bottom = ground.IsAlive() ? ground.Transform.Position.Y : top - 20f;
        float startX = StartX(level);

        var stops = level.GetComponentsInChildren<BallCountModifier>()
            .Where(m => m is not BallSpawner s || !s.dontSpawnOnStart || m.GetComponent<BoxWithBalls>() == null)
            .Select(m => (m, p: new Vector2(Clamp(m.Transform.Position.X), m.Transform.Position.Y)))
            .Where(e => e.p.Y < top - 0.9f && e.p.Y > bottom)
            .OrderByDescending(e => e.p.Y)
            .ToList();

        var main = new List<Vector2> { new(Clamp(startX), top + 0.4f), new(Clamp(startX), top - 0.8f) };
        int i = 0;
        while (i < stops.Count)
        {
            // A row: sources whose heights are too close for one tunnel to run down through each in turn.
            var row = new List<(BallCountModifier m, Vector2 p)> { stops[i] };
            int j = i + 1;
            while (j < stops.Count && row[0].p.Y - stops[j].p.Y < RowHeight) row.Add(stops[j++]);
            i = j;

            var here = main[^1];
            var first = row.OrderBy(e => MathF.Abs(e.p.X - here.X)).First();
            main.AddRange(Visit(first.m, first.p));
            if (row.Count == 1) continue;

            var merge = new Vector2(Clamp(row.Average(e => e.p.X)), row.Min(e => e.p.Y) - RowHeight);
            main.Add(merge);
            _strokes.Add(Descending(main));
            foreach (var other in row.Where(e => e.m != first.m))
            {
                var branch = new List<Vector2> { here };
                branch.AddRange(Visit(other.m, other.p));
                branch.Add(merge);
                _strokes.Add(Descending(branch));
            }
            main = new List<Vector2> { merge };
        }

        var bucketX = level.FinishBucket.IsAlive() ? level.FinishBucket.Transform.Position.X : 0f;
        main.Add(new Vector2(Clamp(bucketX), bottom + 0.6f));
        main.Add(new Vector2(Clamp(bucketX), bottom - 0.8f));
        _strokes.Add(Descending(main));

        var pits = level.GetComponentsInChildren<DisableRBOnTrigger>()
            .Select(p => new Vector2(p.Transform.Position.X, p.Transform.Position.Y))
            .ToList();
        foreach (var stroke in _strokes) AvoidPits(stroke, pits);
        _strokes.RemoveAll(st => st.Count < 2);
        PutFingerDown(level);
    }

    /// <summary>Height within which sources count as one row.</summary>
    public float RowHeight = 1.6f;

    /// <summary>Points that take a tunnel through a source and out below it.</summary>
    IEnumerable<Vector2> Visit(BallCountModifier m, Vector2 at)
    {
        if (m is HoleWithBalls)
        {
            // Sweep through the cluster: in on one side, out on the other, so every ball is touched.
            float spread = ClusterSpread(m);
            yield return new Vector2(Clamp(at.X - spread), at.Y + 0.3f);
            yield return new Vector2(Clamp(at.X + spread), at.Y - 0.3f);
            yield return new Vector2(Clamp(at.X), at.Y - spread - 0.4f);
        }
        else if (m is BoxWithBalls)
        {
            // Land the balls on the box from above, then open the way on past it.
            yield return new Vector2(Clamp(at.X), at.Y + 0.9f);
            yield return new Vector2(Clamp(at.X + 0.9f), at.Y);
            yield return new Vector2(Clamp(at.X), at.Y - 1.1f);
        }
        else yield return at;
    }

    /// <summary>Lowers points where needed so that every part of the stroke runs downhill.</summary>
    static List<Vector2> Descending(List<Vector2> stroke)
    {
        var result = new List<Vector2>(stroke.Count);
        foreach (var p in stroke)
        {
            if (result.Count > 0)
            {
                var a = result[^1];
                float maxY = a.Y - MathF.Abs(p.X - a.X) * 0.12f - 0.05f;
                if (p.Y > maxY)
                {
                    result.Add(p with { Y = maxY });
                    continue;
                }
            }
            result.Add(p);
        }
        return result;
    }

    /// <summary>Bends a stroke around every pit it would pass too close to, on the side toward the middle.</summary>
    void AvoidPits(List<Vector2> stroke, List<Vector2> pits)
    {
        foreach (var pit in pits)
        {
            for (int i = 1; i < stroke.Count; i++)
            {
                var a = stroke[i - 1];
                var b = stroke[i];
                if (DistanceToSegment(pit, a, b) >= PitClearance) continue;
                if (pit.Y > a.Y || pit.Y < b.Y) continue; // the pit is beside an end, not along the way
                float side = pit.X > 0f ? -1f : 1f;
                stroke.Insert(i, new Vector2(Clamp(pit.X + side * (PitClearance + 0.5f)), pit.Y + 0.3f));
                break;
            }
        }
    }

    /// <summary>How close the finger may come to a pit's centre.</summary>
    public float PitClearance = 1.6f;

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 1e-8f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    void PutFingerDown(Level level)
    {
        _next = 1;
        if (_stroke >= _strokes.Count) return;
        _finger = _strokes[_stroke][0];
        Controller(level)?.CutHole(_finger, CutRadius);
    }

    static GroundController Controller(Level level) => level.GroundController.IsAlive() ? level.GroundController : GroundController.Current;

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
        var controller = Controller(level);
        if (controller == null) return;
        while (distance > 0f && _stroke < _strokes.Count)
        {
            var stroke = _strokes[_stroke];
            if (_next >= stroke.Count)
            {
                _stroke++;
                PutFingerDown(level);
                continue;
            }
            var target = stroke[_next];
            var to = target - _finger;
            float len = to.Length();
            float step = MathF.Min(MathF.Min(distance, CutStep), len);
            var p = len > 1e-5f ? _finger + to / len * step : target;
            if (Vector2.Distance(_finger, p) > 1e-4f) controller.CutLine(_finger, p, CutRadius);
            Travelled += step;
            distance -= step;
            _finger = p;
            if (Vector2.Distance(_finger, target) < 1e-3f || step <= 0f) _next++;
        }
    }
}
