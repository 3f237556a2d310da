/*
 * Checks mesh data and the renderers that use it: winding, normals, bounds and validity of Mesh,
 * the built-in primitives, a renderer's own material copy, and blend shape mixing. Mesh.Version
 * ties several of these together: it grows when the data changes and stays put when nothing did,
 * so a reader can tell whether its copy is stale.
 */
using System.Numerics;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Tests.Rendering;

public class MeshTests
{
    [Fact]
    public void ClockwiseTriangleFacesTheCameraAndChangesMoveTheVersion()
    {
        var m = new Mesh();
        int v0 = m.Version;
        // Up, then right, is clockwise for a viewer at negative z looking along +z, so the
        // computed normal points along -z.
        m.Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0) };
        m.Triangles = new[] { 0, 1, 2 };
        m.RecalculateNormals();
        m.RecalculateBounds();
        Assert.True(m.Version > v0);
        Assert.True(Vector3.Dot(m.Normals[0], Vector3.UnitZ) < -0.99f); // toward the viewer
        // The middle of the box from (0, 0) to (1, 1), not the average of the three corners, which
        // would be a third.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), m.Bounds.Center);

        int v1 = m.Version;
        m.Clear();
        Assert.True(m.Version > v1);
        Assert.Equal(0, m.VertexCount);
    }

    [Theory]
    [InlineData(new[] { 0, 1, 5 }, "outside")]
    [InlineData(new[] { 0, 1 }, "multiple of 3")]
    public void BrokenMeshesAreReportedNotThrown(int[] triangles, string expected)
    {
        // Three vertices allow indices 0 to 2, so 5 is out of range; two indices do not make a
        // whole triangle.
        var m = new Mesh { Vertices = new Vector3[3], Triangles = triangles };
        Assert.False(m.IsValid(out var problem));
        Assert.Contains(expected, problem);
        m.RecalculateNormals(); // must not throw
    }

    [Theory]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Cube)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Cone)]
    public void ClosedPrimitivesWindOutwardAndFitTheUnitCube(PrimitiveShape shape)
    {
        var m = PrimitiveMeshes.Get(shape);
        Assert.True(m.IsValid(out _));
        var t = m.Triangles; var v = m.Vertices;
        for (int k = 0; k < t.Length; k += 3)
        {
            var n = Mesh.FaceNormal(v[t[k]], v[t[k + 1]], v[t[k + 2]]);
            // A triangle with almost no area, such as one collapsed at a pole, has no usable
            // direction, so its winding cannot be judged.
            if (n.LengthSquared() < 1e-12f) continue;
            var centroid = (v[t[k]] + v[t[k + 1]] + v[t[k + 2]]) / 3f;
            // These solids are convex and centred on the origin, so the direction from the origin
            // to a face's centroid points outward, and an outward normal has a positive dot
            // product with it.
            Assert.True(Vector3.Dot(n, centroid) > 0f, $"{shape} triangle {k / 3} faces inward");
        }
        Assert.True(m.Bounds.Max.X <= 0.5001f && m.Bounds.Min.Y >= -0.5001f);
        for (int level = 0; level < 3; level++) Assert.True(PrimitiveMeshes.SphereDetail(level).IsValid(out _));
    }

    [Fact]
    public void RendererMaterialIsOwnCopyOfTheSharedOne()
    {
        using var host = new HeadlessHost();
        var shared = new Material(Color.Red);
        shared.SetColor("_ParticleSpawnedColor", Color.Yellow);
        var a = new SceneObject("a").AddComponent<ShapeRenderer>();
        var b = new SceneObject("b").AddComponent<ShapeRenderer>();
        a.SharedMaterial = shared; b.SharedMaterial = shared;

        // Going through Material gives this renderer its own copy before the write, so b, which
        // still holds the shared one, stays red.
        a.Material.SetColor("_Color", Color.Blue);
        Assert.Equal(Color.Blue, a.Material.Color);
        Assert.Equal(Color.Red, b.SharedMaterial.Color);
        Assert.Equal(Color.Yellow, a.Material.GetColor("_ParticleSpawnedColor"));
        Assert.True(a.Material.HasProperty("_ParticleSpawnedColor"));
        Assert.Equal(Color.Blue, a.Material.GetColor("_Missing")); // absent: the main colour
        // Once the copy exists, SharedMaterial returns it as well, so the renderer no longer
        // refers to the material it was given.
        Assert.Same(a.Material, a.SharedMaterial);
        Assert.IsAssignableFrom<MeshRenderer>(a);
    }

    [Fact]
    public void BlendShapeWeightsMixPosesAndAreClamped()
    {
        using var host = new HeadlessHost();
        var baseMesh = new Mesh { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, Triangles = new[] { 0, 2, 1 } };
        var r = new SceneObject("accordion").AddComponent<BlendShapeRenderer>();
        r.BaseMesh = baseMesh;
        // The array holds full target positions, not offsets from the base.
        int shape = r.AddBlendShape("squash", new[] { new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(0, 0.5f, 0) });

        r.SetBlendShapeWeight(shape, 50);
        var mesh = r.RenderMesh;
        // Weights run from 0 to 100, so 50 is halfway from 1 to 2. Read as an offset, the same
        // array would have given 2.
        Assert.Equal(new Vector3(1.5f, 0, 0), mesh.Vertices[1]);
        Assert.Equal(new Vector3(0, 0.75f, 0), mesh.Vertices[2]);
        int version = mesh.Version;
        // Reading again with unchanged weights must return the same instance and leave its version
        // alone.
        Assert.Same(mesh, r.RenderMesh);
        Assert.Equal(version, r.RenderMesh.Version); // no change, no new upload

        r.SetBlendShapeWeight(shape, 250);
        // Clamped to 100, so the vertex stops at its target of 2 and does not go past it to 3.5.
        Assert.Equal(100f, r.GetBlendShapeWeight(shape));
        Assert.Equal(new Vector3(2, 0, 0), r.RenderMesh.Vertices[1]);
        r.SetBlendShapeWeight(7, 10); // unknown: ignored
        Assert.Equal(Vector3.UnitX, baseMesh.Vertices[1]); // the base is never touched
    }
}
