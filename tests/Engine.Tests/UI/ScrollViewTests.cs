/*
 * Tests a horizontal scroll view with pages wider than its viewport, using simulated touches. The
 * pointer works in screen pixels while content positions are in canvas units, two to a pixel.
 * Pages builds the scene, then Down, DragTo and Up move the finger, with a host step after Down
 * and Up so that the press or release is handled before the next check. The content's
 * AnchoredPosition.X runs from 0 on the first page to -2160 on the last, and most checks are made
 * against that range.
 */
using System.Numerics;
using Pebblix.Engine.UI;

namespace Pebblix.Engine.Tests.UI;

public class ScrollViewTests
{
    /// <summary>
    /// The middle of the screen in pixels. Offsets added to it are pixels too, so 100 here moves
    /// the content by 200 canvas units.
    /// </summary>
    static readonly Vector2 Centre = new(270, 480);

    // Three full-screen pages side by side in a full-screen viewport.
    static (ScrollView view, UIRect content) Pages(UITestKit kit)
    {
        var viewport = UITestKit.Rect("viewport", kit.Canvas.Transform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        UITestKit.With<Image>(viewport).Color = Color.Clear;
        UITestKit.With<RectMask>(viewport);
        // Anchored to the viewport's left edge with the pivot on its own left edge, so X = 0 shows
        // the first page and negative values scroll to the right. The anchors stretch it
        // vertically, hence a height of 0 on top of the viewport's height.
        var content = UITestKit.Rect("content", viewport.Transform, new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, new(3 * 1080, 0));
        var view = UITestKit.With<ScrollView>(viewport);
        view.Content = content;
        return (view, content);
    }

    [Fact]
    public void NormalisedPositionRunsFromTheLeftEdgeToTheRightEdge()
    {
        using var kit = new UITestKit();
        var (view, content) = Pages(kit);
        Assert.Equal(0f, view.HorizontalNormalizedPosition, 3);
        // The range that can be scrolled is content minus viewport, 3240 - 1080 = 2160 units, and
        // half of it is -1080.
        view.HorizontalNormalizedPosition = 0.5f;
        Assert.Equal(-1080f, content.AnchoredPosition.X, 2);
        view.HorizontalNormalizedPosition = 1f;
        Assert.Equal(-2160f, content.AnchoredPosition.X, 2);
        // The position is derived from the content, so moving the content directly shows up as 540
        // / 2160 = 0.25.
        content.AnchoredPosition = new Vector2(-540, 0);
        Assert.Equal(0.25f, view.HorizontalNormalizedPosition, 3);

        var seen = new List<float>();
        // The listener is added after the moves above, yet the next frame reports them once, with
        // the final position. A frame without movement reports nothing.
        view.OnValueChanged.AddListener(p => seen.Add(p.X));
        kit.Host.Step();
        Assert.Equal(0.25f, Assert.Single(seen), 3);
        kit.Host.Step();
        Assert.Single(seen); // nothing moved
    }

    [Fact]
    public void AReleasedFlingGlidesSlowsAndSettles()
    {
        using var kit = new UITestKit();
        var (view, content) = Pages(kit);
        var events = new List<string>();
        view.OnBeginDrag.AddListener(_ => events.Add("begin"));
        view.OnEndDrag.AddListener(_ => events.Add("end"));
        // Repeated drag events are stored once. Reading the last entry relies on the begin event
        // having been raised first; on an empty list it would throw.
        view.OnDrag.AddListener(_ => { if (events[^1] != "drag") events.Add("drag"); });

        kit.Down(Centre + new Vector2(200, 0)); kit.Host.Step();
        kit.DragTo(Centre - new Vector2(100, 0), 10); // 300 px = 600 canvas units leftwards
        Assert.True(view.IsDragging);
        // The content follows the finger one to one while dragged.
        Assert.Equal(-600f, content.AnchoredPosition.X, 1);
        kit.Up(); kit.Host.Step();
        Assert.Equal(new[] { "begin", "drag", "end" }, events);
        Assert.False(view.IsDragging);
        // Velocity has the sign of the content's movement, so a fling to the left is negative.
        Assert.True(view.Velocity.X < -1000f, $"velocity {view.Velocity}");

        float atRelease = content.AnchoredPosition.X;
        kit.Host.Step(10);
        float gliding = content.AnchoredPosition.X;
        // The content must keep moving after the release, by more than 50 units within ten frames.
        Assert.True(gliding < atRelease - 50f);
        Assert.True(MathF.Abs(view.Velocity.X) < 3600f);

        // The glide has to reach a velocity of exactly zero and not just creep ever slower, so
        // that the position afterwards can be compared without a tolerance.
        Assert.True(kit.Host.StepUntil(() => view.Velocity == Vector2.Zero, 600));
        float settled = content.AnchoredPosition.X;
        kit.Host.Step(30);
        Assert.Equal(settled, content.AnchoredPosition.X);
        // It must come to rest further left than the finger took it, but not beyond the last page.
        Assert.InRange(settled, -2160f, -600f);
        Assert.InRange(view.HorizontalNormalizedPosition, 0f, 1f);
    }

    [Fact]
    public void PulledPastTheEdgeItResistsAndSpringsBack()
    {
        using var kit = new UITestKit();
        var (view, content) = Pages(kit);
        kit.Down(Centre); kit.Host.Step();
        kit.DragTo(Centre + new Vector2(200, 0), 10); // 400 canvas units past the left edge
        float pulled = content.AnchoredPosition.X;
        Assert.InRange(pulled, 1f, 399f); // rubber band: less than the finger moved
        kit.Up(); kit.Host.Step();
        kit.Host.StepSeconds(1f);
        // A precision of 0 decimals tolerates a small remainder from the spring, while the
        // velocity must be exactly zero.
        Assert.Equal(0f, content.AnchoredPosition.X, 0);
        Assert.Equal(Vector2.Zero, view.Velocity);
    }

    [Fact]
    public void WithoutInertiaOrWhenStoppedTheContentHaltsAtOnce()
    {
        using var kit = new UITestKit();
        var (view, content) = Pages(kit);
        view.Inertia = false;
        kit.Down(Centre); kit.Host.Step();
        // From 0 this leads to -300, and the second drag below to about -500. Both lie inside the
        // range, so no spring at an edge can move the content after the release.
        kit.DragTo(Centre - new Vector2(150, 0), 5);
        kit.Up(); kit.Host.Step();
        float x = content.AnchoredPosition.X;
        kit.Host.Step(5);
        Assert.Equal(x, content.AnchoredPosition.X);

        view.Inertia = true;
        kit.Down(Centre); kit.Host.Step();
        kit.DragTo(Centre - new Vector2(100, 0), 5);
        kit.Up(); kit.Host.Step();
        // The release with inertia would start a glide. Stopping must cancel it before the next
        // frame, so the position is read only after this call.
        view.StopMovement();
        x = content.AnchoredPosition.X;
        kit.Host.Step(5);
        Assert.Equal(x, content.AnchoredPosition.X);
    }

    [Fact]
    public void AButtonOnAPageClicksOnATapButNotOnASwipe()
    {
        using var kit = new UITestKit();
        var (view, content) = Pages(kit);
        // Placed 540 units from the content's left edge, the middle of the first page, so the
        // button lies under Centre.
        var r = UITestKit.Rect("button", content.Transform, new(0, 0.5f), new(0, 0.5f), new(0.5f), new(540, 0), new(300, 300));
        UITestKit.With<Image>(r);
        var button = UITestKit.With<Button>(r);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        kit.Tap(Centre);
        Assert.Equal(1, clicks);
        kit.Down(Centre); kit.Host.Step();
        kit.DragTo(Centre - new Vector2(60, 0), 3);
        // The finger returns to where it went down and is lifted over the button. Only the drag in
        // between can tell this from a tap, and it must suppress the click.
        kit.DragTo(Centre, 3);
        kit.Up(); kit.Host.Step();
        Assert.Equal(1, clicks);
    }
}
