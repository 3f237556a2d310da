/*
 * Plays scripted touches through UITestKit and checks which handlers and listeners the event
 * system calls, and in what order. Down, Move and Up only queue a change; the next Host.Step
 * delivers it, so tests step before they assert. Touch points are screen pixels while rects are
 * placed in canvas units, two to a pixel on the kit's default screen. DragRecorder logs pointer
 * callbacks for the drag tests, and the others count listener calls on buttons, toggles and
 * sliders.
 */
using System.Numerics;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;

namespace Pebblix.Engine.Tests.UI;

public class UIEventTests
{
    /// <summary>
    /// The canvas centre in screen pixels. An offset added to it is in pixels too, so it is half
    /// the matching canvas offset.
    /// </summary>
    static readonly Vector2 Centre = new(270, 480);

    /// <summary>
    /// Makes a 200 x 100 unit button, which covers 100 x 50 pixels around its position. The Image
    /// is the graphic that touches hit.
    /// </summary>
    static Button MakeButton(UITestKit kit, string name, Vector2 position)
    {
        var r = UITestKit.Centered(name, kit.Canvas.Transform, position, new(200, 100));
        UITestKit.With<Image>(r);
        return UITestKit.With<Button>(r);
    }

    [Fact]
    public void ClickNeedsPressAndReleaseOnTheSameInteractableButton()
    {
        using var kit = new UITestKit();
        var button = MakeButton(kit, "play", Vector2.Zero);
        // 400 units up is 200 pixels, which is where the release further down lands.
        var other = MakeButton(kit, "other", new(0, 400));
        int clicks = 0, otherClicks = 0;
        button.OnClick.AddListener(() => clicks++);
        other.OnClick.AddListener(() => otherClicks++);

        // The press alone selects the button and marks it pressed; the click waits for the
        // release.
        kit.Down(Centre); kit.Host.Step();
        Assert.Equal(0, clicks);
        Assert.True(button.IsPressed);
        Assert.Equal(button.SceneObject, EventSystem.CurrentSelected);
        kit.Up(); kit.Host.Step();
        Assert.Equal(1, clicks);

        // Released over another button: neither clicks.
        kit.Down(Centre); kit.Host.Step();
        // This overload moves the finger, steps once and queues the lift, so the Step after it is
        // what delivers the release.
        kit.Up(Centre + new Vector2(0, 200)); kit.Host.Step();
        Assert.Equal((1, 0), (clicks, otherClicks));

        // Slid off and back on before release still clicks.
        kit.Down(Centre); kit.Host.Step();
        // 100 pixels up lies in the gap between the two buttons. IsPressed drops while the finger
        // is away, yet the press is remembered, so coming back restores the click.
        kit.Move(Centre + new Vector2(0, 100)); kit.Host.Step();
        Assert.False(button.IsPressed);
        kit.Move(Centre); kit.Host.Step();
        kit.Up(); kit.Host.Step();
        Assert.Equal(2, clicks);

        button.Interactable = false;
        kit.Tap(Centre);
        Assert.Equal(2, clicks);
        Assert.Null(EventSystem.CurrentSelected);

        // A group that forbids interaction disables the buttons inside it.
        button.Interactable = true;
        // The group sits on the button's own object, which shows that a group governs its own
        // object and not only its descendants. The button's own Interactable stays true
        // throughout.
        var group = button.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        kit.Tap(Centre);
        Assert.Equal(2, clicks);
        group.Interactable = true;
        kit.Tap(Centre);
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void AFailingListenerIsLoggedAndTheOthersStillRun()
    {
        using var kit = new UITestKit();
        var sink = new MemoryLogSink();
        // Log is shared by the whole process, so the sink is removed in the finally block even
        // when an assertion throws.
        Log.AddSink(sink);
        try
        {
            var button = MakeButton(kit, "b", Vector2.Zero);
            int after = 0;
            // The throwing listener is added first; in the other order the counter would rise even
            // if an exception ended the calls.
            button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
            button.OnClick.AddListener(() => after++);
            kit.Tap(Centre);
            Assert.Equal(1, after);
            Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
        }
        finally { Log.RemoveSink(sink); }
    }

    /// <summary>
    /// Records pointer callbacks in the order they arrive. Being a plain Component, it can be put
    /// on any rect through UITestKit.With.
    /// </summary>
    sealed class DragRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Calls = new();
        public Vector2 TotalDelta;
        public void OnPointerDown(PointerEventData e) => Calls.Add("down");
        public void OnPointerUp(PointerEventData e) => Calls.Add("up");
        public void OnPointerClick(PointerEventData e) => Calls.Add("click");
        public void OnBeginDrag(PointerEventData e) => Calls.Add("begin");
        /// <summary>
        /// Runs of drag calls collapse into one entry, so the expected list does not depend on the
        /// frame count. Calls[^1] throws on an empty list, so a drag must come after some other
        /// recorded call, normally begin.
        /// </summary>
        public void OnDrag(PointerEventData e) { if (Calls[^1] != "drag") Calls.Add("drag"); TotalDelta += e.Delta; }
        public void OnEndDrag(PointerEventData e) => Calls.Add("end");
    }

    [Fact]
    public void DraggingPastTheThresholdSendsDragEvents()
    {
        using var kit = new UITestKit();
        var r = UITestKit.Centered("pad", kit.Canvas.Transform, Vector2.Zero, new(800, 800));
        UITestKit.With<Image>(r);
        var rec = UITestKit.With<DragRecorder>(r);

        // A small wobble stays a tap.
        kit.Down(Centre); kit.Host.Step();
        kit.Move(Centre + new Vector2(4, 0)); kit.Host.Step();
        kit.Up(); kit.Host.Step();
        Assert.Equal(new[] { "down", "up", "click" }, rec.Calls);

        rec.Calls.Clear();
        kit.Down(Centre); kit.Host.Step();
        // Five steps of 20 pixels. The finger ends 100 pixels from the centre, still inside the
        // pad's 200 pixel half-width, so the release also counts as a click.
        kit.DragTo(Centre + new Vector2(100, 0), 5);
        kit.Up(); kit.Host.Step();
        // The press and the drag are the same object, so the press stays until the release.
        Assert.Equal(new[] { "down", "begin", "drag", "up", "click", "end" }, rec.Calls);
        Assert.Equal(100f, rec.TotalDelta.X, 2); // the step that passes the threshold is delivered too
    }

    [Fact]
    public void ADragThatAParentTakesCancelsTheButtonsClick()
    {
        using var kit = new UITestKit();
        var pad = UITestKit.Centered("pad", kit.Canvas.Transform, Vector2.Zero, new(1000, 1000));
        UITestKit.With<Image>(pad);
        var rec = UITestKit.With<DragRecorder>(pad);
        var button = UITestKit.Centered("button", pad.Transform, Vector2.Zero, new(200, 100));
        UITestKit.With<Image>(button);
        var b = UITestKit.With<Button>(button);
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);

        kit.Down(Centre); kit.Host.Step();
        Assert.True(b.IsPointerDown);
        // 15 pixels starts a drag but stays within the button's 50 pixel half-width, so the press
        // is lost to the drag and not to leaving the button.
        kit.Move(Centre + new Vector2(15, 0)); kit.Host.Step();
        Assert.False(b.IsPointerDown); // released by the drag
        // Returning to the button before the lift does not bring the press back, unlike sliding
        // off and on when nothing takes the drag.
        kit.Move(Centre); kit.Host.Step();
        kit.Up(); kit.Host.Step();
        Assert.Equal(0, clicks);
        // The pad sees no down, up or click, because the press went to the button; only the drag
        // passed up to the parent.
        Assert.Equal(new[] { "begin", "drag", "end" }, rec.Calls);
    }

    [Fact]
    public void TwoFingersPressTwoButtonsIndependently()
    {
        using var kit = new UITestKit();
        var left = MakeButton(kit, "left", new(-300, 0));
        var right = MakeButton(kit, "right", new(300, 0));
        int l = 0, r = 0;
        left.OnClick.AddListener(() => l++);
        right.OnClick.AddListener(() => r++);
        // Both presses arrive in the same frame under separate finger ids. 300 units to either
        // side is 150 pixels.
        kit.Down(Centre + new Vector2(-150, 0), 0);
        kit.Down(Centre + new Vector2(150, 0), 1);
        kit.Host.Step();
        // Lifting finger 1 first must click only the right button and leave finger 0's press
        // alive.
        kit.Up(1); kit.Host.Step();
        Assert.Equal((0, 1), (l, r));
        kit.Up(0); kit.Host.Step();
        Assert.Equal((1, 1), (l, r));
    }

    [Fact]
    public void TogglesFlipAndTellTheirListeners()
    {
        using var kit = new UITestKit();
        var r = UITestKit.Centered("toggle", kit.Canvas.Transform, Vector2.Zero, new(100, 100));
        UITestKit.With<Image>(r);
        var toggle = UITestKit.With<Toggle>(r);
        var check = UITestKit.With<Image>(UITestKit.Centered("check", r.Transform, Vector2.Zero, new(50, 50)));
        toggle.Graphic = check;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        // Assigning the graphic has already hidden it to match the off state, with no step in
        // between.
        Assert.False(check.Enabled);
        kit.Tap(Centre);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        // Turns the toggle off silently, so the second tap turns it on again. The list is
        // therefore true, true, with no false between.
        toggle.SetIsOnWithoutNotify(false);
        kit.Tap(Centre);
        Assert.Equal(new[] { true, true }, seen);
    }

    [Fact]
    public void SlidersStretchTheirFillAndFollowTheFingerWhenInteractable()
    {
        using var kit = new UITestKit();
        var bar = UITestKit.Centered("bar", kit.Canvas.Transform, Vector2.Zero, new(800, 50));
        UITestKit.With<Image>(bar);
        var fill = UITestKit.Rect("fill", bar.Transform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        var slider = UITestKit.With<Slider>(bar);
        slider.FillRect = fill;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        slider.Value = 0.5f;
        // Half of the 800 unit bar. The bar starts 400 units left of the canvas centre at 540, and
        // the fill keeps that left edge.
        Assert.Equal(400f, fill.Width, 3);
        Assert.Equal(-400f, fill.CanvasRect.XMin - 540f, 3);
        // Out-of-range values are clamped, and listeners receive the clamped 1, not 7.
        slider.Value = 7f;
        Assert.Equal(1f, slider.Value);

        // A touch a quarter of the way along sets a quarter.
        kit.Tap(new Vector2(270 - 100, 480));
        Assert.Equal(0.25f, slider.Value, 3);
        // The next tap would mean 0.75 (300 of the bar's 400 pixels), so an unchanged 0.25 shows
        // it was ignored.
        slider.Interactable = false;
        kit.Tap(new Vector2(270 + 100, 480));
        Assert.Equal(0.25f, slider.Value, 3);
        // One entry per change: a tap reports its value once, not on both press and release.
        Assert.Equal(new[] { 0.5f, 1f, 0.25f }, seen);
    }
}
