using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Content;

namespace Pebblix.Game.Finish;

/// <summary>
/// Builds a square bellows for the <see cref="BlendShapeRenderer"/> on the same object: the base mesh
/// is the stretched bellows, blend shape 0 the squashed one (folds pushed outwards), so the weight of
/// shape 0 says how compressed it is. It grows up from the object's origin.
/// </summary>
public class AccordionMesh : Component
{
    [Range(0, 100)] public float width = 0.9f;
    [Range(0, 100)] public float depth = 0.9f;
    [Range(0, 100)] public float extendedHeight = 2.6f;
    [Range(0, 100)] public float squashedHeight = 0.8f;
    [Range(1, 64)] public int folds = 5;
    /// <summary>Inner folds as a share of the outer width when stretched, and when squashed.</summary>
    [Range(0, 1)] public float innerRatio = 0.78f;
    [Range(0, 1)] public float squashedInnerRatio = 0.62f;
    /// <summary>A cap plate on top, as tall as this.</summary>
    [Range(0, 100)] public float capHeight = 0.16f;
    [Range(0, 100)] public float capOverhang = 0.08f;
    /// <summary>Brightness of every other fold, so the folds read at a glance.</summary>
    [Range(0, 1)] public float foldShade = 0.78f;

    protected override void Awake() => Build();

    public void Build()
    {
        var renderer = GetComponent<BlendShapeRenderer>();
        if (renderer == null) return;
        var stretched = MakeVertices(extendedHeight, innerRatio, out var triangles, out var colors);
        var squashed = MakeVertices(squashedHeight, squashedInnerRatio, out _, out _);
        var mesh = new Mesh("Accordion") { Vertices = stretched, Triangles = triangles, Colors = colors };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        renderer.BaseMesh = mesh;
        if (renderer.BlendShapeCount == 0) renderer.AddBlendShape("Squashed", squashed);
    }

    Vector3[] MakeVertices(float height, float inner, out int[] triangles, out Color[] colors)
    {
        var shades = new List<Color>();
        var shade = Color.White;
        int levels = Math.Max(1, folds) * 2 + 1;
        var verts = new List<Vector3>();
        var tris = new List<int>();
        float bodyHeight = MathF.Max(0.01f, height - capHeight);

        Vector3[] Ring(float y, float s, float hw, float hd) => new[]
        {
            new Vector3(-hw * s, y, -hd * s), new Vector3(hw * s, y, -hd * s),
            new Vector3(hw * s, y, hd * s), new Vector3(-hw * s, y, hd * s),
        };

        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            // Own vertices per face keep the folds crisp (flat normals).
            int i = verts.Count;
            verts.Add(a); verts.Add(b); verts.Add(c); verts.Add(d);
            for (int k = 0; k < 4; k++) shades.Add(shade);
            tris.Add(i); tris.Add(i + 2); tris.Add(i + 1);
            tris.Add(i); tris.Add(i + 3); tris.Add(i + 2);
        }

        void Band(Vector3[] lo, Vector3[] hi)
        {
            for (int k = 0; k < 4; k++)
            {
                int n = (k + 1) % 4;
                Quad(lo[k], lo[n], hi[n], hi[k]);
            }
        }

        float hw0 = width * 0.5f, hd0 = depth * 0.5f;
        Vector3[] prev = null;
        for (int i = 0; i < levels; i++)
        {
            float y = bodyHeight * i / (levels - 1);
            float s = i % 2 == 0 ? 1f : inner;
            var ring = Ring(y, s, hw0, hd0);
            float f = i % 2 == 1 ? 1f : foldShade;
            shade = new Color(f, f, f, 1f);
            if (prev != null) Band(prev, ring);
            prev = ring;
        }

        // Cap: a slightly wider plate on top.
        shade = Color.White;
        float cw = hw0 + capOverhang, cd = hd0 + capOverhang;
        var capLo = Ring(bodyHeight, 1f, cw, cd);
        var capHi = Ring(bodyHeight + capHeight, 1f, cw, cd);
        Band(capLo, capHi);
        Quad(capHi[0], capHi[1], capHi[2], capHi[3]);
        Quad(capLo[3], capLo[2], capLo[1], capLo[0]);

        triangles = tris.ToArray();
        colors = shades.ToArray();
        return verts.ToArray();
    }
}
