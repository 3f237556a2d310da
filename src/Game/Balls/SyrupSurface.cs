using System.Numerics;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Ground;
using Pebblix.Engine.Content;

namespace Pebblix.Game.Balls;

/// <summary>
/// The syrup's face: one flat shape filling the round cavities (<see cref="HoleInGround"/> children)
/// it lies in, a little inside their edge, so it never shows over the ground around them. Without
/// cavities it fills an ellipse in the zone's box.
/// </summary>
public class SyrupSurface : Component
{
    /// <summary>The surface's share of each cavity's radius.</summary>
    [Range(0, 1)] public float inset = 0.94f;
    /// <summary>Depth behind the ground's face.</summary>
    [NonNegative] public float depth = 0.3f;
    /// <summary>Half extents used when there are no cavities.</summary>
    [NonNegative] public Vector2 fallbackHalfSize = new(1f, 0.75f);
    const int Steps = 72;

    /// <summary>The outline the surface was built from, in the zone's local space.</summary>
    public IReadOnlyList<Vector2> Outline => _outline;
    readonly List<Vector2> _outline = new();

    protected override void Awake() => Build();

    public void Build()
    {
        var discs = new List<(Vector2 c, float r)>();
        foreach (var hole in GetComponentsInChildren<HoleInGround>(true))
        {
            if (hole.SceneObject == SceneObject) continue;
            var p = hole.Transform.LocalPosition;
            var s = hole.Transform.LocalScale;
            float scale = hole.useScale ? MathF.Min(s.X, s.Y) : 1f;
            discs.Add((new Vector2(p.X, p.Y) + hole.offset, hole.radius * scale * inset));
        }
        // The shape is drawn as a fan from the centres' middle, which must lie in every cavity.
        var centre = Vector2.Zero;
        foreach (var d in discs) centre += d.c;
        if (discs.Count > 0) centre /= discs.Count;
        bool fan = discs.Count > 0;
        foreach (var d in discs) if (Vector2.Distance(centre, d.c) >= d.r) fan = false;

        _outline.Clear();
        for (int i = 0; i < Steps; i++)
        {
            float a = MathF.Tau * i / Steps;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            if (!fan)
            {
                _outline.Add(dir * fallbackHalfSize);
                continue;
            }
            // The union of discs that all hold the centre: along each ray, the farthest disc edge.
            float reach = 0f;
            foreach (var (c, r) in discs)
            {
                var oc = c - centre;
                float b = Vector2.Dot(dir, oc);
                float t = b + MathF.Sqrt(MathF.Max(0f, r * r - oc.LengthSquared() + b * b));
                reach = MathF.Max(reach, t);
            }
            _outline.Add(centre + dir * reach);
        }
        if (!fan) centre = Vector2.Zero;

        var verts = new Vector3[Steps + 1];
        verts[0] = new Vector3(centre, depth);
        for (int i = 0; i < Steps; i++) verts[i + 1] = new Vector3(_outline[i], depth);
        var tris = new int[Steps * 3];
        for (int i = 0; i < Steps; i++)
        {
            // Counter-clockwise outline seen from the camera (−z) needs this order to face it.
            tris[i * 3] = 0;
            tris[i * 3 + 1] = 1 + (i + 1) % Steps;
            tris[i * 3 + 2] = 1 + i;
        }
        var mesh = new Mesh("Syrup") { Vertices = verts, Triangles = tris };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        var filter = GetComponent<MeshFilter>() ?? AddComponent<MeshFilter>();
        filter.Mesh = mesh;
    }
}
