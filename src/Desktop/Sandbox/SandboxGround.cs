/*
 * Builds a wavy ground outline and feeds it to a polygon collider and two meshes, so that what is
 * seen and what balls hit share the same points. Awake creates the face and frame objects and
 * makes the first shape; Update then advances _shape once per Interval and calls Rebuild. Outline
 * depends only on _shape and the public sizes, so the same shape number gives the same ground
 * again.
 */
using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Ground;

namespace Pebblix.Desktop.Sandbox;

/// <summary>
/// A piece of ground whose wavy, concave top changes shape every second: the collider gets the new
/// outline, the face mesh is re-triangulated and a side wall gives the edge depth.
/// </summary>
internal sealed class SandboxGround : Component
{
    public float Left = -3.1f, Right = 3.1f, Bottom = -6.2f, Top = -2.6f;
    public int Samples = 28;
    public float Depth = 1f;
    public float Interval = 1f;

    PolygonCollider2D _collider;
    Mesh _face, _frame;
    float _next;
    int _shape;

    protected override void Awake()
    {
        // The collider must sit on this same object, because Rebuild calls SetPath on it without a
        // null check.
        _collider = GetComponent<PolygonCollider2D>();
        _face = new Mesh("SandboxGroundFace");
        _face.MarkDynamic();
        _frame = new Mesh("SandboxGroundFrame");
        _frame.MarkDynamic();

        var face = new SceneObject("Face", SceneObject.Scene);
        face.Transform.SetParent(Transform, false);
        face.AddComponent<MeshFilter>().Mesh = _face;
        face.AddComponent<MeshRenderer>().SharedMaterial = new Material(new Color(1f, 0.97f, 0.94f), "Ground") { Texture = "ground" };

        var frame = new SceneObject("Frame", SceneObject.Scene);
        frame.Transform.SetParent(Transform, false);
        frame.AddComponent<MeshFilter>().Mesh = _frame;
        frame.AddComponent<MeshRenderer>().SharedMaterial = new Material(new Color(0.42f, 0.26f, 0.15f), "GroundSide");
        Rebuild();
    }

    /// <summary>Share of the interval gone until the next shape, 0..1.</summary>
    public float Progress => Interval <= 0f ? 1f : 1f - Math.Clamp((_next - Pebblix.Engine.Frames.Time.GameTime) / Interval, 0f, 1f);

    protected override void Update()
    {
        if (Pebblix.Engine.Frames.Time.GameTime < _next) return;
        // The next change is timed from now rather than from the old deadline, so a long frame
        // causes one rebuild and not a burst to catch up.
        _next = Pebblix.Engine.Frames.Time.GameTime + Interval;
        _shape++;
        Rebuild();
    }

    Vector2[] Outline()
    {
        // The two bottom corners come first, left then right, and the top is sampled from right to
        // left, which makes the ring counter-clockwise. With 28 samples that is 2 + 29 = 31
        // points.
        var pts = new List<Vector2> { new(Left, Bottom), new(Right, Bottom) };
        float phase = _shape * 0.9f;
        for (int i = 0; i <= Samples; i++)
        {
            float x = Right - (Right - Left) * i / Samples;
            float y = Top + 0.75f * MathF.Sin(x * 1.7f + phase) + 0.35f * MathF.Sin(x * 3.1f - phase * 1.3f);
            // Two pockets that open and close.
            y -= 1.1f * MathF.Exp(-MathF.Pow((x - 1.6f * MathF.Sin(phase * 0.5f)) / 0.45f, 2));
            // The dip is at most 1.1 deep and its centre slides between -1.6 and 1.6. With the
            // default sizes y stays above -2.6 - 0.75 - 0.35 - 1.1 = -4.8, clear of Bottom at
            // -6.2, so the top never crosses the base.
            pts.Add(new Vector2(x, y));
        }
        return pts.ToArray();
    }

    void Rebuild()
    {
        var pts = Outline();
        _collider.SetPath(0, pts);

        var v = pts.Select(p => new Vector3(p.X, p.Y, 0)).ToArray();
        _face.Clear();
        _face.Vertices = v;
        _face.Triangles = GroundTriangulator.Triangulate(pts);
        _face.Uv = pts.Select(p => new Vector2(p.X / 7f, p.Y / 14f * 1.2f)).ToArray();
        _face.RecalculateNormals();
        _face.RecalculateBounds();

        int n = pts.Length;
        var fv = new Vector3[2 * n];
        var ft = new List<int>(6 * n);
        // The front ring takes indices 0 to n-1 and the back ring n to 2n-1, so i and n + i are
        // the same outline point at two depths.
        for (int i = 0; i < n; i++) { fv[i] = v[i]; fv[n + i] = v[i] with { Z = Depth }; }
        for (int i = 0; i < n; i++)
        {
            // Wrapping closes the wall: for n = 31 the last quad joins points 30 and 0 with 61 and
            // 31.
            int j = (i + 1) % n;
            ft.AddRange(new[] { i, j, j + n, j + n, i + n, i });
        }
        _frame.Clear();
        _frame.Vertices = fv;
        _frame.Triangles = ft.ToArray();
        _frame.RecalculateNormals();
        _frame.RecalculateBounds();
    }
}
