using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Input;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Core;
using Pebblix.Game.Elements;
using Pebblix.Game.Ground;

namespace Pebblix.Game.Sim;

/// <summary>
/// A built-in player for the headless simulation: once play starts it plans a route from the start
/// machine down to the bucket through every place the level's elements ask it to reach or set off
/// (<see cref="IDigTarget"/>, <see cref="IDigSetOff"/>), top to bottom, bent around every place they ask
/// it to avoid (<see cref="IDigHazard"/>), and digs it like a finger moving at a steady speed. It knows
/// no element by its type. Cuts go straight to the running level's ground.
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

    /// <summary>
    /// When set, the finger is a touch on this input (screen pixels through the main camera) and the
    /// ground's own dig input cuts, as for a player; the finger lifts for a frame between two strokes.
    /// </summary>
    public ScriptedInput Touches;
    bool _touchDown, _touchPending;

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
        if (Touches != null) AdvanceTouch(Speed * Time.DeltaTime);
        else Advance(level, Speed * Time.DeltaTime);
    }

    void AdvanceTouch(float distance)
    {
        var camera = Camera.Main;
        if (camera == null) return;
        if (_touchPending)
        {
            // The finger comes down this frame and starts moving on the next; a touch that begins on the
            // screens (still fading out as play starts) would not dig, so it waits for them to go.
            var at = ToScreen(camera, _finger);
            if (Engine.UI.EventSystem.IsPointerOverUI(at)) return;
            _touchPending = false;
            _touchDown = true;
            Touches.Down(0, at);
            return;
        }
        if (!_touchDown) return;
        while (distance > 0f && _stroke < _strokes.Count)
        {
            var stroke = _strokes[_stroke];
            if (_next >= stroke.Count)
            {
                // Lift, so the jump to the next stroke's start is not dug.
                Touches.Up(0);
                _touchDown = false;
                _stroke++;
                PutFingerDown(null);
                return;
            }
            var target = stroke[_next];
            var to = target - _finger;
            float len = to.Length();
            float step = MathF.Min(distance, len);
            _finger = len > 1e-5f ? _finger + to / len * step : target;
            Travelled += step;
            distance -= step;
            if (Vector2.Distance(_finger, target) < 1e-3f || step <= 0f) _next++;
        }
        Touches.Move(0, ToScreen(camera, _finger));
    }

    static Vector2 ToScreen(Camera camera, Vector2 world)
    {
        var s = camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// The strokes for <paramref name="level"/>: one from the start point through the targets and
    /// set-offs, top to bottom, to the target below the ground (the bucket); where stops sit side by side,
    /// a branch from above the row through each of the others that joins the main tunnel again below it.
    /// Every stroke then bends around the hazards it would pass too close to.
    /// </summary>
    public void Plan(Level level)
    {
        _strokes.Clear();
        _stroke = 0;
        _next = 0;
        _planned = true;
        var ground = Controller(level);
        float top = StartTop(level);
        float bottom = ground != null ? ground.Transform.Position.Y : top - 20f;
        float startX = StartX(level);

        var hazards = Hazards(level);
        var all = Stops(level);
        var stops = all
            .Where(e => e.At.Y < top - 0.9f && e.At.Y > bottom)
            .OrderByDescending(e => e.At.Y)
            .ToList();

        var main = new List<Vector2> { new(Clamp(startX), top + 0.4f), new(Clamp(startX), top - 0.8f) };
        int i = 0;
        while (i < stops.Count)
        {
            // A row: stops whose heights are too close for one tunnel to run down through each in turn.
            var row = new List<Stop> { stops[i] };
            int j = i + 1;
            while (j < stops.Count && row[0].At.Y - stops[j].At.Y < RowHeight) row.Add(stops[j++]);
            i = j;

            var here = main[^1];
            var first = row.OrderBy(e => MathF.Abs(e.At.X - here.X)).First();
            main.AddRange(Visit(first, hazards));
            if (row.Count == 1) continue;

            // The merge is only where the branches meet: never inside a hazard's clearance, where the
            // bending below would have to let the tunnel through as if something there had to be reached.
            var merge = OutOfHazards(new Vector2(Clamp(row.Average(e => e.At.X)), row.Min(e => e.At.Y) - RowHeight), hazards);
            main.Add(merge);
            _strokes.Add(Descending(main));
            foreach (var other in row.Where(e => !ReferenceEquals(e.Source, first.Source)))
            {
                var branch = new List<Vector2> { here };
                branch.AddRange(Visit(other, hazards));
                branch.Add(merge);
                _strokes.Add(Descending(branch));
            }
            main = new List<Vector2> { merge };
        }

        // The tunnel ends straight above the highest target under the ground: the bucket.
        var end = all.Where(e => e.At.Y <= bottom).OrderByDescending(e => e.At.Y).Select(e => (float?)e.At.X).FirstOrDefault() ?? 0f;
        main.Add(new Vector2(Clamp(end), bottom + 0.6f));
        main.Add(new Vector2(Clamp(end), bottom - 0.8f));
        _strokes.Add(Descending(main));

        for (int s = 0; s < _strokes.Count; s++) _strokes[s] = AroundHazards(_strokes[s], hazards);
        _strokes.RemoveAll(st => st.Count < 2);
        PutFingerDown(level);
    }

    /// <summary>Height within which stops count as one row.</summary>
    public float RowHeight = 1.6f;

    /// <summary>How far beyond a hazard's clearance the finger goes when it bends around it.</summary>
    public float DetourMargin = 0.5f;

    /// <summary>A place the tunnel passes: a target or a thing to set off.</summary>
    readonly record struct Stop(object Source, Vector2 At, IDigTarget Target);

    /// <summary>A hazard as the finger must see it: a segment and the distance to keep from it.</summary>
    readonly record struct Hazard(Vector2 From, Vector2 To, float Clearance);

    /// <summary>Every target and set-off of the level, and the level's bucket, with x kept inside the shaft.</summary>
    List<Stop> Stops(Level level)
    {
        var stops = new List<Stop>();
        foreach (var t in level.GetComponentsInChildren<IDigTarget>())
            if (t.WantsDigVisit) stops.Add(new Stop(t, Clamped(t.DigPosition), t));
        if (level.FinishBucket.IsAlive() && level.FinishBucket is IDigTarget bucket && !stops.Any(e => ReferenceEquals(e.Source, bucket)))
            stops.Add(new Stop(bucket, Clamped(bucket.DigPosition), bucket));
        foreach (var s in level.GetComponentsInChildren<IDigSetOff>())
            if (s.WantsSetOff) stops.Add(new Stop(s, Clamped(s.SetOffPoint), null));
        return stops;
    }

    static List<Hazard> Hazards(Level level) =>
        level.GetComponentsInChildren<IDigHazard>()
            .Select(h => new Hazard(h.HazardFrom, h.HazardTo, h.HazardClearance))
            .Where(h => h.Clearance > 0f)
            .ToList();

    /// <summary>Points that take a tunnel through a stop and out below it.</summary>
    IEnumerable<Vector2> Visit(Stop stop, List<Hazard> hazards)
    {
        if (stop.Target == null)
            return stop.Source is IDigSetOff s ? s.AfterSetOff.Select(Clamped).Prepend(stop.At) : new[] { stop.At };
        return SidesteppingHazards(stop.Target.DigThrough(stop.At).Select(Clamped).ToList(), stop.At, hazards);
    }

    /// <summary>How far sideways a point of a visit may move off a hazard: the way in, and the rest.</summary>
    public float SidestepIn = 0.6f, SidestepOut = 1.2f;

    /// <summary>
    /// Moves the points of a visit sideways out of the clearance of a hazard beside the stop, as a player
    /// sweeps a pocket from the side away from the spikes: the stop itself stays where it is, so a stop
    /// that lies in a clearance keeps its points. Out of the clearance, the tunnel on can bend around it.
    /// </summary>
    List<Vector2> SidesteppingHazards(List<Vector2> points, Vector2 at, List<Hazard> hazards)
    {
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            for (int k = 0; k < hazards.Count; k++)
            {
                var h = hazards[k];
                if (Inside(at, h) || !Inside(p, h)) continue;
                var near = Nearest(p, h.From, h.To);
                float dir = p.X != near.X ? MathF.Sign(p.X - near.X) : MathF.Sign(at.X - p.X + 1e-4f);
                float limit = i == 0 ? SidestepIn : SidestepOut;
                for (float d = 0.05f; d <= limit + 1e-4f; d += 0.05f)
                {
                    var q = p with { X = p.X + dir * d };
                    if (MathF.Abs(q.X) > HalfWidth) break;
                    // Clear of this hazard, and into no other it was not in already.
                    if (Enumerable.Range(0, hazards.Count).All(o => !Inside(q, hazards[o]) || (o != k && Inside(p, hazards[o]))))
                    {
                        p = q;
                        break;
                    }
                }
            }
            points[i] = p;
        }
        return points;
    }

    /// <summary>How much a tunnel drops per unit across, at least, so that balls roll along it.</summary>
    const float Fall = 0.12f;
    /// <summary>How much each part of a tunnel drops, at least.</summary>
    const float MinDrop = 0.05f;

    /// <summary>Lowers points where needed so that every part of the stroke runs downhill.</summary>
    static List<Vector2> Descending(List<Vector2> stroke)
    {
        var result = new List<Vector2>(stroke.Count);
        foreach (var p in stroke)
        {
            if (result.Count > 0)
            {
                var a = result[^1];
                float maxY = a.Y - MathF.Abs(p.X - a.X) * Fall - MinDrop;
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

    /// <summary>
    /// Bends the stroke around every hazard one of its parts passes closer to than the hazard's clearance,
    /// keeping it downhill. A part that starts or ends inside a clearance is left as it is: a place the
    /// tunnel must reach lies there.
    /// </summary>
    List<Vector2> AroundHazards(List<Vector2> stroke, List<Hazard> hazards)
    {
        if (hazards.Count == 0) return stroke;
        for (int pass = 0; pass < 8; pass++)
        {
            bool bent = false;
            for (int i = 1; i < stroke.Count && !bent; i++)
            {
                var a = stroke[i - 1];
                var b = stroke[i];
                foreach (var h in hazards)
                {
                    if (Clear(a, b, h)) continue;
                    if (DistanceToSegment(a, h.From, h.To) < h.Clearance || DistanceToSegment(b, h.From, h.To) < h.Clearance) continue;
                    var detour = Detour(a, b, h);
                    if (detour.Count == 0) continue;
                    stroke.InsertRange(i, detour);
                    bent = true;
                    break;
                }
            }
            if (!bent) break;
            stroke = Descending(stroke);
        }
        return stroke;
    }

    /// <summary>
    /// Points that take the part from <paramref name="a"/> to <paramref name="b"/> down a column beside the
    /// hazard: on the side an end beside it already stands on, else on a side that fits the shaft, the
    /// nearer one to the part.
    /// </summary>
    List<Vector2> Detour(Vector2 a, Vector2 b, Hazard h)
    {
        float reach = h.Clearance + DetourMargin;
        float left = MathF.Min(h.From.X, h.To.X) - reach;
        float right = MathF.Max(h.From.X, h.To.X) + reach;
        float top = MathF.Max(h.From.Y, h.To.Y) + h.Clearance;
        float low = MathF.Min(h.From.Y, h.To.Y) - h.Clearance;
        float middle = (left + right) * 0.5f;

        float x;
        bool aBeside = a.Y < top && a.Y > low, bBeside = b.Y < top && b.Y > low;
        if (aBeside) x = a.X < middle ? left : right;
        else if (bBeside) x = b.X < middle ? left : right;
        else
        {
            bool leftFits = left >= -HalfWidth, rightFits = right <= HalfWidth;
            float along = (a.X + b.X) * 0.5f;
            if (leftFits && rightFits) x = MathF.Abs(along - left) <= MathF.Abs(along - right) ? left : right;
            else if (leftFits) x = left;
            else if (rightFits) x = right;
            else x = -HalfWidth - left < right - HalfWidth ? left : right;
        }
        x = Clamp(x);

        // Of the points on the column that both ends see past the hazard, the middle one keeps the
        // tunnel short without hugging the clearance; failing one, the column is run from the top of the
        // clearance to its bottom.
        float high = MathF.Min(top, a.Y - MathF.Abs(x - a.X) * Fall - MinDrop);
        float floor = MathF.Max(low, b.Y + MathF.Abs(b.X - x) * Fall + MinDrop);
        float seenFrom = float.NaN, seenTo = float.NaN;
        for (float y = floor; y <= high; y += 0.05f)
        {
            var p = new Vector2(x, y);
            if (!Clear(a, p, h) || !Clear(p, b, h)) continue;
            if (float.IsNaN(seenFrom)) seenFrom = y;
            seenTo = y;
        }
        if (!float.IsNaN(seenFrom)) return new List<Vector2> { new(x, (seenFrom + seenTo) * 0.5f) };
        var points = new List<Vector2> { new(x, high) };
        if (floor < high - MinDrop) points.Add(new Vector2(x, floor));
        return points;
    }

    /// <summary>
    /// <paramref name="p"/> moved sideways out of the clearance of every hazard it lies in, to the nearer
    /// side that fits the shaft (kept where it is when neither does).
    /// </summary>
    Vector2 OutOfHazards(Vector2 p, List<Hazard> hazards)
    {
        for (int pass = 0; pass < 4; pass++)
        {
            bool moved = false;
            foreach (var h in hazards)
            {
                if (DistanceToSegment(p, h.From, h.To) >= h.Clearance) continue;
                float left = MathF.Min(h.From.X, h.To.X) - h.Clearance - 0.05f;
                float right = MathF.Max(h.From.X, h.To.X) + h.Clearance + 0.05f;
                bool leftFits = left >= -HalfWidth, rightFits = right <= HalfWidth;
                if (!leftFits && !rightFits) continue;
                float x = leftFits && (!rightFits || p.X - left <= right - p.X) ? left : right;
                p = p with { X = x };
                moved = true;
            }
            if (!moved) break;
        }
        return p;
    }

    static bool Inside(Vector2 p, Hazard h) => DistanceToSegment(p, h.From, h.To) < h.Clearance;

    static bool Clear(Vector2 a, Vector2 b, Hazard h) => SegmentsDistance(a, b, h.From, h.To) >= h.Clearance - 1e-3f;

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b) => Vector2.Distance(p, Nearest(p, a, b));

    static Vector2 Nearest(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 1e-8f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return a + ab * t;
    }

    static float SegmentsDistance(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (Cross(b - a, c - a) * Cross(b - a, d - a) < 0f && Cross(d - c, a - c) * Cross(d - c, b - c) < 0f) return 0f;
        return MathF.Min(MathF.Min(DistanceToSegment(a, c, d), DistanceToSegment(b, c, d)),
                         MathF.Min(DistanceToSegment(c, a, b), DistanceToSegment(d, a, b)));
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    Vector2 Clamped(Vector2 p) => p with { X = Clamp(p.X) };

    void PutFingerDown(Level level)
    {
        _next = 1;
        if (_stroke >= _strokes.Count) return;
        _finger = _strokes[_stroke][0];
        if (Touches != null) { _touchPending = true; return; }
        Controller(level)?.CutHole(_finger, CutRadius);
    }

    static GroundController Controller(Level level)
    {
        var controller = level.GroundController.IsAlive() ? level.GroundController : GroundController.Current;
        return controller.IsAlive() ? controller : null;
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
