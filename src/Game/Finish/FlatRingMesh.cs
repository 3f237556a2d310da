using System.Numerics;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Content;

namespace Pebblix.Game.Finish;

/// <summary>
/// A flat ring (or an arc of one) facing the camera, for the <see cref="MeshFilter"/> on the same object:
/// the bright edge that makes the machine's glass read as glass whatever part of it is on screen.
/// </summary>
public class FlatRingMesh : Component
{
    [Range(0, 100)] public float radius = 1f;
    [Range(0, 100)] public float width = 0.08f;
    /// <summary>Where the arc starts and how far it runs, in degrees counter-clockwise from +x; 360 is a full ring.</summary>
    public float fromDegrees;
    public float spanDegrees = 360f;
    [Range(3, 1024)] public int segments = 64;

    protected override void Awake() => Build();

    public void Build()
    {
        var filter = GetComponent<MeshFilter>() ?? AddComponent<MeshFilter>();
        int n = Math.Max(3, segments);
        float span = Math.Clamp(spanDegrees, 1f, 360f);
        bool closed = span >= 360f;
        int rings = closed ? n : n + 1;
        var verts = new Vector3[rings * 2];
        float inner = MathF.Max(0f, radius - width * 0.5f), outer = radius + width * 0.5f;
        for (int i = 0; i < rings; i++)
        {
            float a = (fromDegrees + span * i / n) * MathF.PI / 180f;
            var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            verts[i * 2] = d * inner;
            verts[i * 2 + 1] = d * outer;
        }
        var tris = new List<int>(n * 6);
        for (int i = 0; i < n; i++)
        {
            int a = i * 2, b = (closed ? (i + 1) % n : i + 1) * 2;
            // Counter-clockwise seen from the camera (−z).
            tris.AddRange(new[] { a, b + 1, a + 1, a, b, b + 1 });
        }
        var mesh = new Mesh("Ring") { Vertices = verts, Triangles = tris.ToArray() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        filter.Mesh = mesh;
    }
}
