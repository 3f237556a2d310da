/*
 * Checks what a single ground piece makes of its outline: the face mesh, the wall behind it, the
 * collider path, the texture coordinates and whether it survives at all. Most tests spawn a piece
 * through the fixture's controller without any strips, then read its Face, Frame and Collider.
 * Assigning Path later rebuilds the face, which the mirroring test relies on. Outlines run
 * counter-clockwise, and the normals of both face and wall depend on that.
 */
using System.Numerics;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Ground;
using UConvert = Pebblix.Game.Utils.Convert;

namespace Pebblix.Game.Tests.Ground;

public class GroundPieceTests
{
    static Vector2[] Square(float side, int points)
    {
        // A square of the given side; extra points sit on its bottom edge.
        var list = new List<Vector2> { new(side, 0), new(side, side), new(0, side), new(0, 0) };
        // The extra points continue from (0,0) towards (side,0), so the order stays
        // counter-clockwise and the area does not change. With five points the fifth lies at half
        // the side.
        for (int i = 4; i < points; i++) list.Add(new Vector2(side * (i - 3) / (points - 3), 0));
        return list.ToArray();
    }

    /// <summary>
    /// Both squares have an area of 0.009, so the point count alone decides which one goes.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void TinyPiecesGoOnlyWhenTheyHaveAtMostFourPoints(int points, bool survives)
    {
        using var f = new GroundFixture(startY: null);
        float side = MathF.Sqrt(0.009f);
        var g = f.Controller.SpawnGround(UConvert.ToGroundPath(Square(side, points)));
        f.Host.Step();
        Assert.Equal(survives, g.IsAlive());
        if (survives) Assert.Equal(points, g.Face.Mesh.VertexCount);
    }

    [Fact]
    public void AStripIsDrawnWithItsWallAndCollides()
    {
        using var f = new GroundFixture(startY: null);
        // The fifth point dips below the bottom edge, so the outline has no straight corner.
        var pts = new[] { new Vector2(3.5f, 1f), new Vector2(3.5f, 2.2f), new Vector2(-3.5f, 2.2f), new Vector2(-3.5f, 1f), new Vector2(0f, 0.8f) };
        var g = f.Controller.SpawnGround(UConvert.ToGroundPath(pts));
        f.Host.Step();
        var face = g.Face.Mesh;
        Assert.Equal(5, face.VertexCount);
        // Five points give 5 - 2 = 3 triangles.
        Assert.Equal(3, face.TriangleCount);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(0f, face.Vertices[i].Z);
            // The texture is laid out by position, not by piece: x = 3.5 gives u = 0.5, and y = 1
            // gives v of about 0.0857.
            Assert.Equal(face.Vertices[i].X / 7f, face.Uv[i].X, 5);
            Assert.Equal(face.Vertices[i].Y / 14f * 1.2f, face.Uv[i].Y, 5);
        }
        // Drawn towards the camera (which looks along +z).
        Assert.True(face.Normals[0].Z < 0f);
        Assert.True(g.Face.Transform.LocalScale.Z > 0f);

        var wall = g.Frame.Mesh;
        // The outline is held twice, vertices 0 to 4 at z = 0 and 5 to 9 at z = 1, with two
        // triangles for each of the five edges.
        Assert.Equal(10, wall.VertexCount);
        Assert.Equal(10, wall.TriangleCount);
        Assert.Equal(5, wall.Vertices.Count(v => v.Z == 1f));
        Assert.Equal(new Vector3(3.5f, 1f, 1f), wall.Vertices[5]);
        // The wall of a counter-clockwise outline faces outward: the bottom edge's normal points down.
        var bottom = Pebblix.Engine.Rendering.Mesh.FaceNormal(wall.Vertices[3], wall.Vertices[4], wall.Vertices[9]);
        // Vertices 3 and 4 run from (-3.5, 1) to (0, 0.8), and 9 is the back copy of 4. Reversing
        // the winding would turn this normal up into the ground.
        Assert.True(bottom.Y < 0f);

        Assert.Equal(1, g.Collider.PathCount);
        Assert.Equal(UConvert.ToWorldPoints(g.path), g.Collider.GetPath(0));
        Assert.True(g.Collider.OverlapPoint(new Vector2(0f, 1.5f)));
    }

    [Fact]
    public void AFaceThatComesOutLookingAwayIsMirroredUntilARefreshFacesTheCamera()
    {
        using var f = new GroundFixture(startY: null);
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var g = f.Controller.SpawnGround(UConvert.ToGroundPath(GroundOutlines.DefaultInitialPath(1f)));
            Assert.False(sink.Contains("Facing outward AGAIN"));
            // A twisted outline the triangulator rejects: ear clipping follows its (counter-clockwise) winding.
            g.Path = UConvert.ToGroundPath(new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, -0.5f), new Vector2(0, 1) });
            // The point (1, -0.5) pulls two edges across the bottom one. The doubled area still
            // sums to 0 + 2 - 2 + 1 + 0 = 1, so the winding reads as counter-clockwise although
            // the face comes out turned away.
            Assert.True(sink.Contains("Facing outward AGAIN"));
            Assert.True(g.Face.Transform.LocalScale.Z < 0f);
            g.Path = UConvert.ToGroundPath(GroundOutlines.DefaultInitialPath(1f));
            // The mirroring must not stick: a good outline has to bring the scale back to
            // positive.
            Assert.True(g.Face.Transform.LocalScale.Z > 0f);
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void TextureRunsOnAcrossTheCutBetweenTwoPieces()
    {
        using var f = new GroundFixture();
        float h = GroundFixture.StripHeight(4f);
        f.Controller.CutHole(new Vector2(0f, h * 0.5f), 0.6f);
        // Picks the pieces of the bottom strip by height, leaving out the strip above, which the
        // cut also nicks.
        var halves = f.Pieces.Where(g => GroundFixture.World(g).All(p => p.Y <= h + 1e-3f)).ToArray();
        Assert.Equal(2, halves.Length);
        // Both halves map the strip's corners on one texture: u spans -0.5 .. 0.5 over the 7 wide column.
        var uLeft = halves.SelectMany(g => g.Face.Mesh.Uv).Min(uv => uv.X);
        var uRight = halves.SelectMany(g => g.Face.Mesh.Uv).Max(uv => uv.X);
        // The outer corners at x = -3.5 and 3.5 divide by 7 to -0.5 and 0.5, just as they would on
        // the uncut strip.
        Assert.Equal(-0.5f, uLeft, 4);
        Assert.Equal(0.5f, uRight, 4);
        foreach (var g in halves)
        {
            var m = g.Face.Mesh;
            // Since u and v follow from the vertex position alone, both halves agree wherever they
            // meet and no jump shows at the cut.
            for (int i = 0; i < m.VertexCount; i++)
                Assert.Equal(new Vector2(m.Vertices[i].X / 7f, m.Vertices[i].Y / 14f * 1.2f), m.Uv[i]);
        }
    }

    [Fact]
    public void GroundWithoutATemplateIsBuiltInCode()
    {
        using var f = new GroundFixture(startY: null);
        var g = f.Controller.SpawnGround(UConvert.ToGroundPath(GroundOutlines.DefaultInitialPath(1f)));
        Assert.NotNull(g.GetComponentInChildren<Pebblix.Engine.Rendering.MeshRenderer>());
        // The layer matters as much as the renderer, because cuts find their ground by a physics
        // query.
        Assert.Equal(LayerMaskOf("Ground"), g.SceneObject.Layer);
    }

    static int LayerMaskOf(string name) => Pebblix.Engine.Physics.LayerMask.NameToLayer(name);
}
