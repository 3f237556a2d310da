/*
 * Steps a hosted ground frame by frame and checks where, and on which frame, the hole components
 * cut it. Each test builds the fixture, sets the object's transform and the component's fields,
 * and then steps the host, since the cut happens during a step and works from those values.
 * Results are read by probing points a little to either side of the expected edge.
 */
using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Ground;

namespace Pebblix.Game.Tests.Ground;

public class ScriptedHoleTests
{
    /// <summary>
    /// A point is solid when at least one remaining piece covers it, so dug space shows as the lack
    /// of a hit.
    /// </summary>
    static bool Solid(GroundFixture f, Vector2 p) => f.Pieces.Any(g => g.Collider.OverlapPoint(p));

    /// <summary>
    /// The factors multiply the radius of 0.5: scale (2, 2) reaches 4 * 0.5 = 2 sideways but 2 *
    /// 0.5 = 1 upwards.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 2f, 1f)]
    [InlineData(2f, 2f, 4f, 2f)]
    public void StretchedHoleReachesScaleXTimesScaleYSideways(float sx, float sy, float halfWidth, float halfHeight)
    {
        using var f = new GroundFixture();
        var obj = new SceneObject("Hole");
        obj.Transform.Position = new Vector3(0f, 6f, 0f);
        obj.Transform.LocalScale = new Vector3(sx, sy, 1f);
        var hole = obj.AddComponent<HoleInGround>();
        hole.radius = 0.5f;
        hole.useScale = true;
        hole.offset = new Vector2(0.25f, 0f);
        f.Host.Step();
        var c = new Vector2(0.25f, 6f);
        // For scale (2, 1) the edge is expected at x = 0.25 + 1 = 1.25, so the two probes sit at
        // 1.20 and 1.30.
        Assert.False(Solid(f, c + new Vector2(halfWidth * 0.5f - 0.05f, 0f)));
        Assert.True(Solid(f, c + new Vector2(halfWidth * 0.5f + 0.05f, 0f)));
        Assert.False(Solid(f, c + new Vector2(0f, halfHeight * 0.5f - 0.05f)));
        Assert.True(Solid(f, c + new Vector2(0f, halfHeight * 0.5f + 0.05f)));
        Assert.True(obj.IsAlive());
    }

    [Fact]
    public void RoundHoleCutsOnceOnTheFirstFrame()
    {
        using var f = new GroundFixture();
        var obj = new SceneObject("Hole");
        obj.Transform.Position = new Vector3(-1f, 5f, 0f);
        obj.AddComponent<HoleInGround>();
        f.Host.Step();
        Assert.False(Solid(f, new Vector2(-1f, 5.9f)));
        Assert.True(Solid(f, new Vector2(-1f, 6.1f)));
    }

    [Fact]
    public void LineRotatedByNinetyDegreesCutsAVerticalCapsuleAfterItsSkippedFrames()
    {
        using var f = new GroundFixture();
        var obj = new SceneObject("Line");
        obj.Transform.Position = new Vector3(1f, 6f, 0f);
        obj.Transform.Rotation = Mathf.Euler(0f, 0f, 90f);
        var line = obj.AddComponent<LineHoleInGround>();
        line.Length = 3f;
        line.Thickness = 0.3f;
        line.skipFrames = 2;
        // With skipFrames at 2 the first two steps leave the ground whole and the third one digs.
        f.Host.Step(2);
        Assert.True(Solid(f, new Vector2(1f, 6f)));
        f.Host.Step();
        Assert.False(Solid(f, new Vector2(1f, 6f)));
        Assert.False(Solid(f, new Vector2(1f, 7.7f)));
        // The end lies between 1.7 and 1.9 above the centre, which fits half the length plus the
        // thickness: 1.5 + 0.3 = 1.8.
        Assert.True(Solid(f, new Vector2(1f, 7.9f)));
        Assert.True(Solid(f, new Vector2(1.4f, 6f)));
        // The component is gone after its cut, while the object that carried it stays.
        Assert.False(line.IsAlive());
        Assert.True(obj.IsAlive());
    }

    [Fact]
    public void NegativeSkipFramesNeverCuts()
    {
        using var f = new GroundFixture();
        var obj = new SceneObject("Line");
        obj.Transform.Position = new Vector3(0f, 6f, 0f);
        obj.AddComponent<LineHoleInGround>().skipFrames = -1;
        f.Host.Step(5);
        Assert.True(Solid(f, new Vector2(0f, 6f)));
    }
}
