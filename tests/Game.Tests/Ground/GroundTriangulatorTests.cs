/*
 * Wears a strip of ground down with 40 random capsule cuts and checks that the triangulator covers
 * what is left. Each cut is subtracted from the current pieces in turn, and what survives feeds
 * the next cut. Every final piece is then triangulated and judged on three things: the number of
 * indices, the winding and the summed area.
 */
using System.Numerics;
using Pebblix.Game.Ground;
using UConvert = Pebblix.Game.Utils.Convert;

namespace Pebblix.Game.Tests.Ground;

public class GroundTriangulatorTests
{
    [Fact]
    public void DugOutlinesAreCoveredExactlyByCameraFacingTriangles()
    {
        // A strip worn down by many random capsules: every piece's triangles add up to its area.
        var rng = new Random(3);
        var pieces = new List<GroundPath> { UConvert.ToGroundPath(GroundOutlines.DefaultInitialPath(1.2f)) };
        var result = new List<GroundPath>();
        for (int cut = 0; cut < 40; cut++)
        {
            var from = new Vector2((float)rng.NextDouble() * 7f - 3.5f, (float)rng.NextDouble() * 1.6f - 0.2f);
            var to = from + new Vector2((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f);
            float r = 0.1f + (float)rng.NextDouble() * 0.3f;
            var capsule = GroundClipping.CapsuleOutline(GroundOutlines.CirclePath(from, r), GroundOutlines.CirclePath(to, r), GroundOutlines.CapsuleBand(from, to, r));
            var next = new List<GroundPath>();
            // AddRange takes the pieces out of result before the same list is handed to the next
            // Subtract call.
            foreach (var p in pieces) { GroundClipping.Subtract(p, capsule, result); next.AddRange(result); }
            pieces = next;
        }
        Assert.NotEmpty(pieces);
        foreach (var piece in pieces)
        {
            var pts = UConvert.ToWorldPoints(piece);
            var tris = GroundTriangulator.Triangulate(pts);
            // A simple polygon of n points splits into n - 2 triangles of three indices, so 6
            // points give 12.
            Assert.Equal((pts.Length - 2) * 3, tris.Length);
            double sum = 0;
            for (int k = 0; k < tris.Length; k += 3)
            {
                Vector2 a = pts[tris[k]], b = pts[tris[k + 1]], c = pts[tris[k + 2]];
                double cross = (double)(b.X - a.X) * (c.Y - a.Y) - (double)(b.Y - a.Y) * (c.X - a.X);
                // With Y up, a clockwise triangle has a negative cross product; the tolerance lets
                // flat ones of almost no area through.
                Assert.True(cross <= 1e-9, "a triangle looks away from the camera");
                sum += -cross / 2;
            }
            // A gap would lower the sum and an overlap would raise it.
            Assert.Equal(GroundOutlines.PathArea(pts), sum, 3);
        }
    }
}
