using System.Numerics;
using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Pebblix.Bench;

/// <summary>
/// 300 balls poured down a zig-zag shaft of 60 concave ground pieces (closed chain outlines), stepped
/// through our physics layer (transform sync, solver, write-back, contact tracking and callbacks to a
/// component on every ball) and through Aether.Physics2D driven directly on the identical scene, with
/// the same broad phase (our narrower box margin) and its impact pass in every step, as Aether ships.
/// Each operation is <see cref="Steps"/> steps of 1/60 s from the same start; divide by it for a step.
/// Pour: the first 300 steps (balls falling and colliding). Pile: 120 steps after 600 steps of settling.
/// Target: our layer costs under 25 % more than the solver alone.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    const int Rows = 30, Balls = 300;
    const float Dt = 1f / 60f, RowHeight = 1.2f, HalfWidth = 1.6f, Notch = 0.4f;

    [Params(0, 600)]
    public int PreSteps;

    public int Steps => PreSteps == 0 ? 300 : 120;

    HeadlessHost _host;
    World _world;
    SolverIterations _iterations;

    // ----- the scene, shared by both set-ups -----

    static float ChannelX(int row) => 1.2f * MathF.Sin(0.7f * row);

    /// <summary>Left and right wall of each row, their inner edges dug into arcs; the last row closes into a bowl.</summary>
    internal static List<Vector2[]> GroundOutlines()
    {
        var pieces = new List<Vector2[]>();
        for (int row = 0; row < Rows; row++)
        {
            float top = -row * RowHeight, bottom = top - RowHeight, cx = ChannelX(row);
            bool last = row == Rows - 1;
            for (int side = -1; side <= 1; side += 2)
            {
                var pts = new List<Vector2> { new(side * 4f, top) , new(side * 4f, bottom) };
                if (last)
                {
                    // Floor: both halves meet under the channel; the inner edge is a quarter circle.
                    pts.Add(new Vector2(cx, bottom));
                    for (int i = 0; i <= 16; i++)
                    {
                        float a = MathF.PI * 0.5f * i / 16f;
                        pts.Add(new Vector2(cx + side * HalfWidth * (1f - MathF.Cos(a)), bottom + 0.3f + (RowHeight - 0.3f) * MathF.Sin(a)));
                    }
                }
                else
                {
                    for (int i = 0; i <= 16; i++)
                    {
                        float t = i / 16f;
                        pts.Add(new Vector2(cx + side * (HalfWidth + Notch * MathF.Sin(MathF.PI * t)), bottom + RowHeight * t));
                    }
                }
                if (side > 0) pts.Reverse();
                pieces.Add(Dedupe(pts));
            }
        }
        return pieces;
    }

    static Vector2[] Dedupe(List<Vector2> pts)
    {
        var list = new List<Vector2>();
        foreach (var p in pts) if (list.Count == 0 || Vector2.Distance(list[^1], p) > 0.01f) list.Add(p);
        while (list.Count > 3 && Vector2.Distance(list[^1], list[0]) < 0.01f) list.RemoveAt(list.Count - 1);
        return list.ToArray();
    }

    internal static (Vector2 at, float radius)[] BallStarts()
    {
        var balls = new (Vector2, float)[Balls];
        float cx = ChannelX(0);
        for (int i = 0; i < Balls; i++)
        {
            int col = i % 7, line = i / 7;
            balls[i] = (new Vector2(cx - 1.26f + col * 0.42f + (line % 2) * 0.05f, 1f + line * 0.42f), 0.1f + 0.075f * ((i * 7) % 11) / 10f);
        }
        return balls;
    }

    // ----- our layer -----

    sealed class BallReceiver : Component
    {
        public int Hits, Touching;
        protected internal override void OnCollisionEnter2D(Collision2D c) { if (c.RelativeVelocity.LengthSquared() > 9f) Hits++; }
        protected internal override void OnCollisionStay2D(Collision2D c) => Touching++;
    }

    [IterationSetup(Targets = new[] { nameof(OurLayer) })]
    public void SetupOurs()
    {
        _host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        int ground = LayerMask.NameToLayer("Ground"), ball = LayerMask.NameToLayer("Ball");
        int n = 0;
        foreach (var outline in GroundOutlines())
        {
            var o = new SceneObject("ground" + n++) { Layer = ground };
            o.AddComponent<PolygonCollider2D>().SetPath(0, outline);
        }
        n = 0;
        foreach (var (at, r) in BallStarts())
        {
            var o = new SceneObject("ball" + n++) { Layer = ball };
            o.Transform.Position = new Vector3(at, 0.1f);
            o.AddComponent<Rigidbody2D>();
            o.AddComponent<CircleCollider2D>().Radius = r;
            o.AddComponent<BallReceiver>();
        }
        // The outlines' edges join the world before the first step here, as the direct set-up's loops do.
        Physics2D.SyncTransforms();
        for (int i = 0; i < PreSteps; i++) Physics2D.Simulate(Dt);
    }

    [IterationCleanup(Targets = new[] { nameof(OurLayer) })]
    public void CleanupOurs() { _host.Dispose(); _host = null; }

    [Benchmark]
    public void OurLayer()
    {
        for (int i = 0; i < Steps; i++) Physics2D.Simulate(Dt);
    }

    // ----- the solver alone -----

    [IterationSetup(Targets = new[] { nameof(AetherDirect) })]
    public void SetupDirect()
    {
        // The solver as shipped: our layer switches its impact pass per step, and the switch is global.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = true;
        _iterations = new SolverIterations
        {
            VelocityIterations = 8, PositionIterations = 3,
            TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
            TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
            AutoClearForces = true,
        };
        _world = new World(new NarrowBroadPhase()) { Gravity = new AVec(0f, -9.81f) };
        var groundCat = (Category)(1 << LayerMask.NameToLayer("Ground"));
        var ballCat = (Category)(1 << LayerMask.NameToLayer("Ball"));
        foreach (var outline in GroundOutlines())
        {
            var body = _world.CreateBody(AVec.Zero, 0f, BodyType.Static);
            var v = new Vertices(outline.Length);
            foreach (var p in outline) v.Add(new AVec(p.X, p.Y));
            var f = body.CreateLoopShape(v);
            f.Friction = 0.4f;
            f.CollisionCategories = groundCat;
        }
        foreach (var (at, r) in BallStarts())
        {
            var body = _world.CreateBody(new AVec(at.X, at.Y), 0f, BodyType.Dynamic);
            body.AngularDamping = 0.05f;
            var f = body.CreateCircle(r, 1f);
            f.Friction = 0.4f;
            f.CollisionCategories = ballCat;
            // Unit mass with the inertia scaled to match, as our bodies have.
            float ratio = 1f / body.Mass;
            float inertia = body.Inertia * ratio;
            body.Mass = 1f;
            body.Inertia = inertia;
        }
        for (int i = 0; i < PreSteps; i++) _world.Step(Dt, ref _iterations);
    }

    [Benchmark(Baseline = true)]
    public void AetherDirect()
    {
        for (int i = 0; i < Steps; i++) _world.Step(Dt, ref _iterations);
    }
}
