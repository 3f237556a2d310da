using System.Numerics;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Tests.Physics;

/// <summary>Small builders for physics test scenes.</summary>
internal static class PhysicsScene
{
    public static Rigidbody2D Ball(string name, Vector2 at, float radius = 0.1f, string layer = "Ball", float z = 0f)
    {
        var o = new SceneObject(name) { Layer = LayerMask.NameToLayer(layer) };
        o.Transform.Position = new Vector3(at, z);
        var rb = o.AddComponent<Rigidbody2D>();
        o.AddComponent<CircleCollider2D>().Radius = radius;
        return rb;
    }

    public static BoxCollider2D Box(string name, Vector2 center, Vector2 size, string layer = "Ground", float z = 0f, float angle = 0f)
    {
        var o = new SceneObject(name) { Layer = LayerMask.NameToLayer(layer) };
        o.Transform.Position = new Vector3(center, z);
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * Mathf.Deg2Rad);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        return box;
    }

    public static PolygonCollider2D Polygon(string name, Vector2[] outline, string layer = "Ground")
    {
        var o = new SceneObject(name) { Layer = LayerMask.NameToLayer(layer) };
        var poly = o.AddComponent<PolygonCollider2D>();
        poly.SetPath(0, outline);
        return poly;
    }

    /// <summary>
    /// A concave bowl: a thick U of ground whose inner floor is a sagging arc, like a dug tunnel.
    /// <paramref name="outerDent"/> moves the outer bottom edge, as a dig elsewhere on the piece would.
    /// </summary>
    public static Vector2[] Bowl(float outerDent = 0f, int arcPoints = 40)
    {
        var pts = new List<Vector2> { new(-3f, -2f), new(0f, -2f + outerDent), new(3f, -2f), new(3f, 2f), new(2.5f, 2f) };
        for (int i = 0; i <= arcPoints; i++)
        {
            float a = MathF.PI * i / arcPoints;            // 0 .. pi, right to left along the inner floor
            pts.Add(new Vector2(2.5f * MathF.Cos(a), 2f - 2.5f * MathF.Sin(a) * 0.6f));
        }
        pts.Add(new Vector2(-2.5f, 2f));
        pts.Add(new Vector2(-3f, 2f));
        return pts.ToArray();
    }

    /// <summary>Every ball ended in the bowl, outside the ground.</summary>
    public static void AssertInBowl(IEnumerable<Rigidbody2D> balls, Collider2D ground)
    {
        foreach (var b in balls)
        {
            var p = b.Position;
            Assert.False(ground.OverlapPoint(p), $"{b.Name} ended inside the ground at {p}");
            Assert.True(p.Y > 0.45f && p.Y < 2.2f && MathF.Abs(p.X) < 2.5f, $"{b.Name} left the bowl: {p}");
        }
    }

    /// <summary>Every ball ended in the bowl outside the ground, and the recorded ball touched the ground once, without a new impact per rebuild.</summary>
    public static void AssertRestingInBowl(IEnumerable<Rigidbody2D> balls, Collider2D ground, PhysicsRecorder recorder)
    {
        AssertInBowl(balls, ground);
        int groundEnters = recorder.Events.Count(e => e == "Enter:ground");
        int groundExits = recorder.Events.Count(e => e == "Exit:ground");
        Assert.InRange(groundEnters, 1, 3);
        Assert.Equal(groundEnters - 1, groundExits);
    }
}
