using System.Numerics;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Finish;

/// <summary>
/// A flat convex shape for the <see cref="MeshFilter"/> on the same object, facing the camera, from
/// authored outline points (in order, either winding). Backdrops of the machines use it.
/// </summary>
public class FlatPolygonMesh : Component
{
    public Vector2[] points = Array.Empty<Vector2>();

    protected override void Awake() => Build();

    public void Build()
    {
        var filter = GetComponent<MeshFilter>() ?? AddComponent<MeshFilter>();
        if (points == null || points.Length < 3) { filter.Mesh = null; return; }
        var verts = new Vector3[points.Length];
        for (int i = 0; i < points.Length; i++) verts[i] = new Vector3(points[i], 0f);
        // Wind so the face looks at the camera (−z), whatever order the points were written in.
        float area = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i]; var b = points[(i + 1) % points.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        var tris = new List<int>();
        for (int i = 1; i < points.Length - 1; i++)
        {
            if (area > 0f) { tris.Add(0); tris.Add(i + 1); tris.Add(i); }
            else { tris.Add(0); tris.Add(i); tris.Add(i + 1); }
        }
        var mesh = new Mesh("Flat polygon") { Vertices = verts, Triangles = tris.ToArray() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        filter.Mesh = mesh;
    }
}
