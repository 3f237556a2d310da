/*
 * Checks how anchors, pivot, offsets, scale and rotation turn into canvas and screen rectangles,
 * and how points convert between those spaces. The host is never stepped here: rectangles are read
 * straight after a property, parent or screen size changes and must already be current. Canvas
 * coordinates start at the bottom-left with Y up, while a rect's local space starts at its pivot.
 * Most comparisons go through the Near helpers, which allow for float rounding.
 */
using System.Numerics;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.UI;

namespace Pebblix.Engine.Tests.UI;

public class UILayoutTests
{
    /// <summary>
    /// Inclusive absolute tolerance, in whatever unit the caller compares.
    /// </summary>
    static void Near(float expected, float actual, float tol = 0.01f) => Assert.InRange(actual, expected - tol, expected + tol);
    static void Near(Rect expected, Rect actual)
    {
        Near(expected.X, actual.X); Near(expected.Y, actual.Y);
        Near(expected.Width, actual.Width); Near(expected.Height, actual.Height);
    }

    [Theory]
    // screen, scale, canvas height
    [InlineData(540, 960, 0.5f, 1920f)]
    [InlineData(1080, 2340, 1f, 2340f)]
    public void AnchorsAndPivotPlaceRectsAtEitherWindowSize(int w, int h, float scale, float canvasH)
    {
        using var kit = new UITestKit(w, h);
        var root = kit.Canvas.Transform;
        // The default scale comes from the width alone: 540 / 1080 = 0.5 and 1080 / 1080 = 1. The
        // canvas thus stays 1080 units wide and its height takes up the difference, 960 / 0.5 =
        // 1920.
        Assert.Equal(scale, kit.Canvas.ScaleFactor, 4);
        Near(1080f, kit.Canvas.Size.X); Near(canvasH, kit.Canvas.Size.Y);

        // Pinned to the top-right corner, 20 in and 30 down.
        var corner = UITestKit.Rect("corner", root, Vector2.One, Vector2.One, Vector2.One, new(-20, -30), new(200, 100));
        // Anchor and pivot are both the top-right corner, so the offset places that corner: the
        // right edge is at 1080 - 20 = 1060, and the left edge 200 further in at 860.
        Near(new Rect(860, canvasH - 130, 200, 100), corner.CanvasRect);
        Near(new Rect(860 * scale, (canvasH - 130) * scale, 200 * scale, 100 * scale), corner.GetScreenRect());

        // Stretched over the lower half with a 20-unit margin.
        var half = UITestKit.Rect("half", root, Vector2.Zero, new(1, 0.5f), new(0.5f), Vector2.Zero, new(-40, -40));
        // With split anchors SizeDelta is added to the anchored span: 1080 - 40 = 1040 wide. The
        // centred pivot shares the -40 evenly, 20 on each side.
        Near(new Rect(20, 20, 1040, canvasH / 2 - 40), half.CanvasRect);

        // A child laid out in its parent: bottom-left of the corner rect, 10 in.
        var child = UITestKit.Rect("child", corner.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10), new(50, 50));
        Near(new Rect(870, canvasH - 120, 50, 50), child.CanvasRect);
        // The transform carries the pivot in canvas units.
        Near(870f, child.Transform.Position.X); Near(canvasH - 120, child.Transform.Position.Y);
    }

    [Fact]
    public void ResizingTheWindowReLaysOutAndKeepsAnchoredValues()
    {
        using var kit = new UITestKit();
        var top = UITestKit.Rect("top", kit.Canvas.Transform, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -50), new(300, 80));
        Near(1920 - 50, top.CanvasRect.YMax);
        // The scale goes from 0.5 to 1 and the canvas from 1920 to 2340 units high. The rect hangs
        // from the top edge, so it moves up with it while its stored offset stays the same.
        Screen.Set(1080, 2340);
        Near(2340 - 50, top.CanvasRect.YMax);
        Assert.Equal(new Vector2(0, -50), top.AnchoredPosition);
    }

    [Fact]
    public void MatchingHeightScalesByTheHeight()
    {
        using var kit = new UITestKit(1080, 1080);
        kit.Canvas.MatchWidthOrHeight = 1f;
        // The height now sets the scale, 0.5625, so the canvas is 1920 units high whatever the
        // width.
        Assert.Equal(1080f / 1920f, kit.Canvas.ScaleFactor, 4);
        Near(1920f, kit.Canvas.Size.Y);
        // The width ratio is 1 and the height ratio 0.5625, so the expected scale is their root,
        // 0.75; a plain average would give 0.78.
        kit.Canvas.MatchWidthOrHeight = 0.5f;
        // Half-way in log space: the geometric mean of the two ratios.
        Assert.Equal(MathF.Sqrt(1f * 1080f / 1920f), kit.Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void MovingTheTransformMovesTheAnchoredPosition()
    {
        using var kit = new UITestKit();
        var r = UITestKit.Centered("r", kit.Canvas.Transform, new(100, 0), new(50, 50));
        // Writing to the transform feeds back into the anchored position, so code that moves
        // either one keeps both in agreement.
        r.Transform.LocalPosition += new Vector3(0, 40, 0);
        Assert.Equal(new Vector2(100, 40), r.AnchoredPosition);
        // And the other way round.
        r.AnchoredPosition = new Vector2(-10, -10);
        Near(-10f, r.Transform.LocalPosition.X);
        // LocalPosition counts from the parent's pivot, here the canvas centre, while Position
        // counts from the canvas's bottom-left corner: 540 - 10 = 530.
        Near(540 - 10, r.Transform.Position.X);
    }

    [Fact]
    public void ReparentingKeepsTheScreenPlaceWhenAskedTo()
    {
        using var kit = new UITestKit();
        var a = UITestKit.Rect("a", kit.Canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(400, 400));
        var b = UITestKit.Rect("b", kit.Canvas.Transform, Vector2.One, Vector2.One, Vector2.One, new(-100, -100), new(400, 400));
        var item = UITestKit.Centered("item", a.Transform, Vector2.Zero, new(20, 20));
        var before = item.CanvasRect;
        // The item's centre stays at (300, 300). Parent b is centred at (780, 1620), so the
        // anchored position must become (-480, -1320).
        item.Transform.SetParent(b.Transform, worldPositionStays: true);
        Near(before, item.CanvasRect);
        // Without keeping the place, the anchored values stay and now count in the new parent.
        var anchored = item.AnchoredPosition;
        item.Transform.SetParent(a.Transform, worldPositionStays: false);
        Assert.Equal(anchored, item.AnchoredPosition, new Vector2Comparer());
        // 300 is the centre of a. The kept offset of -480 now counts from there, so the item ends
        // up at -180, off the canvas.
        Near(300 + anchored.X, item.CanvasRect.Center.X);
    }

    /// <summary>
    /// Lets Assert.Equal accept vectors that differ by rounding after the reparenting arithmetic.
    /// The constant hash is needed because values that compare equal must share a hash.
    /// </summary>
    sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) < 0.01f;
        public int GetHashCode(Vector2 obj) => 0;
    }

    [Fact]
    public void ScaleAndRotationAreAppliedAboutThePivotForHitTests()
    {
        // At this size the scale is 1, so screen pixels and canvas units are the same numbers.
        using var kit = new UITestKit(1080, 1920);
        var r = UITestKit.Centered("r", kit.Canvas.Transform, Vector2.Zero, new(200, 100));
        // The rect spans 440 to 640, so 690 misses it. Doubling the X scale about the centred
        // pivot widens the span to 340 to 740, which takes the point in.
        var justRight = new Vector2(540 + 150, 960);
        Assert.False(r.Contains(justRight));
        r.Transform.LocalScale = new Vector3(2, 1, 1);
        Assert.True(r.Contains(justRight));
        Near(new Rect(340, 910, 400, 100), r.CanvasRect);

        r.Transform.LocalScale = Vector3.One;
        r.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // Turned a quarter: now 100 wide and 200 tall.
        Assert.True(r.Contains(new Vector2(540, 960 + 90)));
        // The turned rect reaches only 50 to either side, so 90 to the right misses while 90 up
        // hits.
        Assert.False(r.Contains(new Vector2(540 + 90, 960)));
    }

    [Fact]
    public void ScreenPointsMapIntoARectsLocalSpace()
    {
        using var kit = new UITestKit();
        Assert.True(CanvasUtility.ScreenPointToLocalPointInRectangle(kit.Canvas.RectTransform, new Vector2(270, 480), out var centre));
        Assert.Equal(Vector2.Zero, centre);
        // The screen's top-left pixel has the largest Y. From the centred pivot that is -540
        // across and +960 up.
        Assert.True(CanvasUtility.ScreenPointToLocalPointInRectangle(kit.Canvas.RectTransform, new Vector2(0, 960), out var topLeft));
        Assert.Equal(new Vector2(-540, 960), topLeft);
        // Measured from the canvas's bottom-left corner instead of a pivot: pixels divided by the
        // 0.5 scale.
        Assert.Equal(new Vector2(100, 200), kit.Canvas.ScreenToCanvas(new Vector2(50, 100)));
        // The delegate stands in for a camera and returns screen pixels: (5, 6) becomes (50, 60),
        // then (100, 120) in canvas units.
        var world = CanvasUtility.WorldToCanvas(kit.Canvas, p => new Vector2(p.X * 10, p.Y * 10), new Vector3(5, 6, 0));
        Assert.Equal(new Vector2(100, 120), world);

        // Through a real camera: the point it looks at lands in the canvas centre.
        var cam = new Pebblix.Engine.Scenes.SceneObject("cam").AddComponent<Pebblix.Engine.Rendering.Camera>();
        cam.Transform.Position = new Vector3(3, 4, -10);
        var seen = CanvasUtility.WorldToCanvas(cam, kit.Canvas, new Vector3(3, 4, 0));
        Assert.Equal(540f, seen.X, 2);
        Assert.Equal(960f, seen.Y, 2);
        Assert.True(CanvasUtility.WorldToLocalPointInRectangle(cam, kit.Canvas.RectTransform, new Vector3(3, 4, 0), out var local));
        Assert.True(local.Length() < 0.01f);
    }

    [Fact]
    public void OffsetsAndSizeHelpersFollowTheAnchors()
    {
        using var kit = new UITestKit();
        var content = UITestKit.Rect("content", kit.Canvas.Transform, Vector2.Zero, Vector2.One, new(0, 0.5f), Vector2.Zero, Vector2.Zero);
        // Moves only the right edge: OffsetMin is untouched, so the left edge stays at 0 and the
        // width grows by 2160. The with expression keeps the Y offset.
        content.OffsetMax = content.OffsetMax with { X = 2160 };
        Near(1080 + 2160, content.Width);
        Near(0f, content.CanvasRect.XMin);
        var w = UITestKit.Centered("w", kit.Canvas.Transform, Vector2.Zero, new(100, 100));
        w.SetWidth(432);
        Near(432f, w.Width);
        Near(100f, w.Height);
    }
}
