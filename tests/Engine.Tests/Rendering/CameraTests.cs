/*
 * Checks how a Camera maps between screen and world, and how Camera.Main chooses among cameras.
 * Screen positions are in pixels with y growing upward, on a screen fixed at 540 by 960 where the
 * numbers depend on it. Rays and projected points are compared with values from plain geometry, or
 * with each other in a round trip.
 */
using System.Numerics;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The default tag is the one Camera.Main prefers, so a test that wants an ordinary camera must
    /// pass another.
    /// </summary>
    static Camera MakeCamera(Vector3 position, string tag = "MainCamera")
    {
        var o = new SceneObject("cam") { Tag = tag };
        o.Transform.Position = position;
        return o.AddComponent<Camera>();
    }

    [Fact]
    public void ScreenCentreLooksStraightAheadAndWorldRightIsScreenRight()
    {
        using var host = new HeadlessHost();
        Screen.Set(540, 960);
        var cam = MakeCamera(new Vector3(0, 0, -10));

        var ray = cam.ScreenPointToRay(new Vector2(270, 480));
        // An unrotated camera looks along +z, and the screen's centre has no sideways part.
        Assert.True(Vector3.Distance(Vector3.UnitZ, ray.Direction) < 1e-5f);

        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 0));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 0));
        Assert.True(right.X > 270 && MathF.Abs(right.Y - 480) < 1e-3f);
        Assert.True(up.Y > 480 && MathF.Abs(up.X - 270) < 1e-3f);
        // Z of a screen point is the depth in front of the camera: from z = -10 to 0 is 10.
        Assert.Equal(10f, right.Z, 4);

        // The top edge of the view at depth 10 is tan(30°)·10 above the axis for a 60° field of view.
        var top = cam.WorldToScreenPoint(new Vector3(0, MathF.Tan(MathF.PI / 6) * 10f, 0));
        Assert.Equal(960f, top.Y, 2);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(540f, 960f)]
    [InlineData(100f, 800f)]
    [InlineData(400f, 30f)]
    public void ScreenToPlaneAndBackAgree(float x, float y)
    {
        using var host = new HeadlessHost();
        Screen.Set(540, 960);
        var cam = MakeCamera(new Vector3(1.5f, -3f, -12f));
        // Tilted about x, so the plane is not parallel to the screen and depth differs from corner
        // to corner.
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f);

        Assert.True(cam.TryScreenToWorldPointOnPlane(new Vector2(x, y), 0f, out var world));
        Assert.Equal(0f, world.Z, 5);
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
    }

    [Fact]
    public void RayAwayFromThePlaneMissesIt()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(new Vector3(0, 0, -10));
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); // looking along -z
        // The camera's line through the plane exists only behind it, and that does not count as a
        // hit.
        Assert.False(cam.TryScreenToWorldPointOnPlane(new Vector2(270, 480), 0f, out _));
        // This ray runs parallel to the plane, one unit away, so it never meets it.
        Assert.False(Pebblix.Engine.Rendering.Plane.AtZ(0).Raycast(new Ray(new Vector3(0, 0, -1), Vector3.UnitX), out _));
    }

    [Fact]
    public void MainPrefersTheTaggedEnabledCamera()
    {
        using var host = new HeadlessHost();
        var plain = MakeCamera(Vector3.Zero, "Untagged");
        // With no tagged camera, an enabled untagged one serves as the fallback; disabling the
        // tagged one below brings that back.
        Assert.Same(plain, Camera.Main);
        var main = MakeCamera(Vector3.Zero);
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Same(plain, Camera.Main);
        SceneObject.DestroyImmediate(plain.SceneObject);
        Assert.Null(Camera.Main);
    }
}
