using System.Numerics;
using Pebblix.Engine.Input;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Game.Economy;
using Pebblix.Game.PowerUps;
using Pebblix.Game.UI;

namespace Pebblix.Game.Tests.UI;

/// <summary>The start screen's swiping pages, the bottom bar and the camera pan, in the main scene.</summary>
public class PagesTests
{
    const int Shop = 0, Game = 1, Wheel = 2;
    // 540 pixels show 1080 canvas units: one pixel is two units.
    const float UnitsPerPixel = 2f;

    sealed class Pages : IDisposable
    {
        public readonly ScreensWorld W;
        public readonly HorizontalScrollSnapImp Snap;
        public readonly ScrollView View;
        public readonly BottomUI Bar;
        public readonly List<int> PageChanged = new();
        public readonly List<int> ChangeEnded = new();
        public readonly List<int> SelectionChanged = new();
        public int ChangeStarted;

        public Pages(int gold = 0)
        {
            W = new ScreensWorld(gold: gold);
            Snap = W.UI.horizontalScrollSnapCanvasGroup.GetComponent<HorizontalScrollSnapImp>();
            View = Snap.GetComponent<ScrollView>();
            Bar = W.UI.bottomUIRectTransform.GetComponent<BottomUI>();
            Snap.m_OnPageChangedEvent.AddListener(PageChanged.Add);
            Snap.m_OnSelectionChangeEndEvent.AddListener(ChangeEnded.Add);
            Snap.m_OnSelectionPageChangedEvent.AddListener(SelectionChanged.Add);
            Snap.m_OnSelectionChangeStartEvent.AddListener(() => ChangeStarted++);
            W.Host.StepSeconds(1.2f);
            _gamePageX = ContentX;
        }

        public float ContentX => View.Content.AnchoredX;
        /// <summary>The content's x just before the finger of the last drag lifted.</summary>
        public float HeldX;

        /// <summary>Content x of a page: pages are one canvas width apart.</summary>
        public float PageX(int page) => _gamePageX + (Game - page) * 1080f;
        readonly float _gamePageX;

        /// <summary>A drag of <paramref name="units"/> canvas units (negative is to the left), then still for <paramref name="holdFrames"/> before the finger lifts.</summary>
        public void Drag(float units, int frames, int holdFrames = 0)
        {
            var from = new Vector2(270, 400);
            var to = from + new Vector2(units / UnitsPerPixel, 0f);
            var input = W.Host.Input;
            input.Down(0, from);
            W.Host.Step();
            for (int i = 1; i <= frames; i++)
            {
                input.Move(0, Vector2.Lerp(from, to, (float)i / frames));
                W.Host.Step();
            }
            W.Host.Step(holdFrames);
            HeldX = ContentX;
            input.Up(0);
            W.Host.Step();
        }

        public void Settle() => Assert.True(W.Host.StepUntil(() => !Snap.IsSnapping && View.Velocity == Vector2.Zero && IsOnPage(), 600), "the pages settle on a page");

        bool IsOnPage() => MathF.Abs(ContentX - PageX(Snap.CurrentPage)) < 0.01f;

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void StartsOnTheGamePageWithTheCameraAndHighlightCentred()
    {
        using var p = new Pages();
        Assert.Equal(Game, p.Snap.CurrentPage);
        Assert.Equal(0.5f, p.View.HorizontalNormalizedPosition, 3);
        Assert.Equal(0f, Camera.Main.Transform.Position.X, 3);
        var highlight = p.Bar.buttonSelectedOverlayTransform;
        Assert.Equal(0f, highlight.AnchoredX, 2);
        // The selected button is twice the others and the three fill the width.
        Assert.Equal(new[] { 270f, 540f, 270f }, p.Bar.buttonsTransforms.Select(b => MathF.Round(b.Width)).ToArray());
    }

    // A drag the finger holds still before lifting has no glide: it settles on the page nearer to where it was let go.
    [Theory]
    [InlineData(-400f, Game)]  // less than half way to the wheel
    [InlineData(-700f, Wheel)] // more than half way
    [InlineData(700f, Shop)]
    [InlineData(300f, Game)]
    public void SlowDragReleasedBetweenPagesSnapsToTheNearerOne(float units, int expected)
    {
        using var p = new Pages();
        p.Snap.UseFastSwipe = false;
        float start = p.ContentX;
        p.Drag(units, frames: 40, holdFrames: 20);
        Assert.Equal(start + units, p.HeldX, 0);  // the content followed the finger exactly
        p.Settle();
        Assert.Equal(expected, p.Snap.CurrentPage);
        Assert.Equal(p.PageX(expected), p.ContentX, 2);
        Assert.Equal(expected, p.ChangeEnded.Last());
        Assert.Equal(expected, p.Bar.SelectedPage);
    }

    // With fast swipes (as the game has them) a drag of 100 units up to a third of a page turns one
    // page whatever its speed; a longer one settles on the nearer page.
    [Theory]
    [InlineData(-200f, 3, Wheel)]
    [InlineData(200f, 3, Shop)]
    [InlineData(300f, 40, Shop)]
    [InlineData(-400f, 40, Game)]
    [InlineData(-90f, 40, Game)]
    public void FastSwipeTurnsOnePageForAShortDrag(float units, int frames, int expected)
    {
        using var p = new Pages();
        p.Drag(units, frames, holdFrames: frames > 3 ? 20 : 0);
        p.Settle();
        Assert.Equal(expected, p.Snap.CurrentPage);
        Assert.Equal(expected, p.PageChanged.Last());
    }

    [Theory]
    [InlineData(-101f, Wheel)]
    [InlineData(-99f, Game)]
    [InlineData(101f, Shop)]
    [InlineData(99f, Game)]
    public void HardSwipeTurnsExactlyOnePageOnceItPassesTheThreshold(float units, int expected)
    {
        using var p = new Pages();
        p.Snap.UseHardSwipe = true;
        p.Snap.UseFastSwipe = false;
        // Slow and far: without hard swipes this would glide; with them the distance alone decides.
        p.Drag(units, frames: 30);
        p.Settle();
        Assert.Equal(expected, p.Snap.CurrentPage);
    }

    [Fact]
    public void NextFromTheLastPageSnapsBackToIt()
    {
        using var p = new Pages();
        p.W.Host.PressKey(Key.Right);
        p.Settle();
        Assert.Equal(Wheel, p.Snap.CurrentPage);
        // Pulled past the edge and asked for a next page: it stays on the last one.
        p.Snap.ScrollRect.Content.AnchoredX -= 150f;
        p.Snap.NextScreen();
        p.Settle();
        Assert.Equal(Wheel, p.Snap.CurrentPage);
        Assert.Equal(p.PageX(Wheel), p.ContentX, 2);
        Assert.Equal(new[] { Wheel, Wheel }, p.PageChanged);
        // The same at the first page, from the keyboard and the wheel, pressed faster than the pages
        // move: the extra press keeps the snap to the first page rather than going back to where the
        // content happens to be.
        p.W.Host.PressKey(Key.Left);
        p.W.Host.Input.Scroll(1f);
        p.W.Host.Step();
        p.W.Host.PressKey(Key.Left);
        p.Settle();
        Assert.Equal(Shop, p.Snap.CurrentPage);
        p.W.Host.Input.Scroll(-1f);
        p.W.Host.Step();
        p.Settle();
        Assert.Equal(Game, p.Snap.CurrentPage);
    }

    [Fact]
    public void KeysLeaveThePagesAloneWhileAPanelCoversThem()
    {
        using var p = new Pages();
        p.W.UI.OpenInfoPanel();
        p.W.Host.StepSeconds(0.5f);
        p.W.Host.PressKey(Key.Right);
        p.W.Host.Input.Scroll(-1f);
        p.W.Host.Step(10);
        Assert.Equal(Game, p.Snap.CurrentPage);
        Assert.False(p.Snap.IsSnapping);

        p.W.Tap(p.W.UI.infoPanel.continueButton);
        p.W.Host.StepSeconds(0.6f);
        p.W.Host.PressKey(Key.Right);
        p.Settle();
        Assert.Equal(Wheel, p.Snap.CurrentPage);
    }

    [Fact]
    public void BottomBarSelectsPagesAndTheHighlightAndCameraFollowTheScroll()
    {
        using var p = new Pages();
        var cam = Camera.Main;
        var highlight = p.Bar.buttonSelectedOverlayTransform;
        float reach = 10f * MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f) * cam.Aspect;

        p.W.Tap(p.Bar.buttonsTransforms[Shop]);
        // Half way there the camera and the highlight are part way too.
        p.W.Host.Step(4);
        Assert.InRange(cam.Transform.Position.X, -2.5f * reach + 0.01f, -0.01f);
        Assert.InRange(highlight.AnchoredX, -p.Bar._minMaxSelectedOverlayPos + 0.01f, -0.01f);
        p.Settle();
        p.W.Host.StepSeconds(0.3f);
        Assert.Equal(Shop, p.Snap.CurrentPage);
        // A page chosen by the bar: one change from start to end; the bar sized itself, so no page event.
        Assert.Equal(1, p.ChangeStarted);
        Assert.Equal(new[] { Shop }, p.SelectionChanged);
        Assert.Equal(new[] { Shop }, p.ChangeEnded);
        Assert.Empty(p.PageChanged);
        // Page 0 of 3 is the scroll position 0: the camera is 2.5 reaches to the left.
        Assert.Equal(-2.5f * reach, cam.Transform.Position.X, 2);
        Assert.Equal(-p.Bar._minMaxSelectedOverlayPos, highlight.AnchoredX, 1);
        Assert.Equal(new[] { 540f, 270f, 270f }, p.Bar.buttonsTransforms.Select(b => MathF.Round(b.Width)).ToArray());
        Assert.True(p.Bar.buttonsScript[Shop].lastState);
        Assert.False(p.Bar.buttonsScript[Game].lastState);

        p.W.Tap(p.Bar.buttonsTransforms[Game]);
        p.Settle();
        p.W.Host.StepSeconds(0.3f);
        Assert.Equal(0f, cam.Transform.Position.X, 3);
        Assert.Equal(0f, highlight.AnchoredX, 1);
    }

    [Fact]
    public void SwipeToTheShopBuyAndSwipeBackToPlay()
    {
        using var p = new Pages(gold: 5000);
        p.Drag(700f, frames: 20, holdFrames: 10);
        p.Settle();
        Assert.Equal(Shop, p.Snap.CurrentPage);

        // The shop's buttons take taps on the page the swipe brought in.
        var shop = p.W.UI.shopPageController;
        var offer = Component.FindAllOfType<PowerUpShopButton>().First(b => b.info.Type == PowerUpType.FIREBALL);
        int fireballs = p.W.Data.GetPowerupCount(PowerUpType.FIREBALL);
        p.W.Tap(offer.button);
        p.W.Host.StepSeconds(0.6f);
        Assert.True(shop.shopItemPopup.IsShown);
        p.W.Tap(shop.shopItemPopup.continueButton);
        p.W.Host.StepSeconds(0.6f);
        Assert.Equal(5000 - offer.info.Price, p.W.Data.GetCurrentGold());
        Assert.Equal(fireballs + offer.info.Amount, p.W.Data.GetPowerupCount(PowerUpType.FIREBALL));
        Assert.Equal(Shop, p.Snap.CurrentPage);
        Assert.False(p.W.GM.GameStarted);

        // Back by a swipe that starts on one of the shop's buttons: a drag is a swipe, not a tap.
        var from = ScreensWorld.ScreenCentre(offer.button);
        int gold = p.W.Data.GetCurrentGold();
        p.W.Host.Drag(from, from - new Vector2(350f / UnitsPerPixel, 0f), 20);
        p.Settle();
        Assert.Equal(Game, p.Snap.CurrentPage);
        Assert.Equal(gold, p.W.Data.GetCurrentGold());
        Assert.False(shop.shopItemPopup.SceneObject.ActiveSelf);
        Assert.Equal(0f, Camera.Main.Transform.Position.X, 3);

        int hearts = p.W.Data.GetCurrentHearts();
        p.W.StartPlaying();
        p.W.Host.StepSeconds(1.5f);
        Assert.Equal(hearts - 1, p.W.Data.GetCurrentHearts());
        Assert.False(p.Snap.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void FourButtonsShareTheWidthWithTheSelectedOneDoubled()
    {
        using var kit = new UIKit();
        var bar = new SceneObject("Bar");
        bar.Transform.SetParent(kit.Canvas.Transform, false);
        bar.AddComponent<UIRect>().StretchToParent();
        var buttons = Enumerable.Range(0, 4).Select(i => UIKit.Rect("B" + i, bar.Transform, Vector2.Zero, new Vector2(100, 100))).ToArray();
        var highlight = UIKit.Rect("Highlight", bar.Transform, Vector2.Zero, new Vector2(100, 100));
        var pages = Scroller(kit, 4);
        bar.SetActive(false);
        var ui = bar.AddComponent<BottomUI>();
        ui.buttonsTransforms = buttons;
        ui.canvas = kit.Canvas;
        ui.buttonSelectedOverlayTransform = highlight;
        ui.horizontalScrollSnap = pages;
        ui.dragUIScrollRect = pages.ScrollRect;
        bar.SetActive(true);
        kit.Host.Step(2);
        Assert.Equal(1080f, kit.Canvas.Size.X);
        Assert.Equal(216f, ui._normalPageWidth, 3);
        Assert.Equal(432f, ui._mainPageWidth, 3);
        Assert.Equal(new[] { 432f, 216f, 216f, 216f }, buttons.Select(b => b.Width).ToArray());
        Assert.Equal(432f, highlight.Width, 3);
        Assert.Equal(324f, ui._minMaxSelectedOverlayPos, 3);
    }

    /// <summary>A bare page scroller: a 1080 x 1920 viewport, its content and <paramref name="pages"/> pages.</summary>
    static HorizontalScrollSnapImp Scroller(UIKit kit, int pages, Action<HorizontalScrollSnapImp> configure = null)
    {
        var view = UIKit.Stretch("Pages", kit.Canvas.Transform);
        view.AddComponent<Image>().RaycastTarget = true;
        var content = UIKit.Stretch("Content", view.Transform);
        for (int i = 0; i < pages; i++) UIKit.Rect("Page" + i, content.Transform, Vector2.Zero, new Vector2(10, 10));
        view.SceneObject.SetActive(false);
        var scroll = view.AddComponent<ScrollView>();
        scroll.Content = content;
        var snap = view.AddComponent<HorizontalScrollSnapImp>();
        configure?.Invoke(snap);
        view.SceneObject.SetActive(true);
        kit.Host.Step();
        return snap;
    }

    [Fact]
    public void PagesAddedAndRemovedAreLaidOutAgain()
    {
        using var kit = new UIKit();
        var snap = Scroller(kit, 3, s => s.StartingScreen = 2);
        var content = snap.ScrollRect.Content;
        Assert.Equal(2, snap.CurrentPage);
        Assert.Equal(1f, snap.ScrollRect.HorizontalNormalizedPosition, 3);
        Assert.Equal(new[] { 0f, 1080f, 2160f }, content.Transform.Children.Select(c => c.SceneObject.GetComponent<UIRect>().AnchoredX));
        Assert.All(content.Transform.Children, c => Assert.Equal(new Vector2(1080, 1920), c.SceneObject.GetComponent<UIRect>().Size));

        var extra = new SceneObject("Extra");
        extra.AddComponent<UIRect>();
        snap.AddChild(extra);
        Assert.Equal(4, snap.ScreenCount);
        Assert.Equal(3240f, extra.GetComponent<UIRect>().AnchoredX);

        // Taking pages away keeps the current page inside the list.
        snap.RemoveChild(3);
        var second = snap.RemoveChild(1);
        Assert.Equal("Page1", second.Name);
        Assert.Null(second.Transform.Parent);
        Assert.Equal(1, snap.CurrentPage);
        Assert.Equal(1f, snap.ScrollRect.HorizontalNormalizedPosition, 3);
        Assert.Null(snap.RemoveChild(5));

        var rest = snap.RemoveAllChildren();
        Assert.Equal(new[] { "Page0", "Page2" }, rest.Select(o => o.Name));
        Assert.Equal(0, snap.CurrentPage);
        Assert.Equal(0, content.Transform.ChildCount);
    }

    [Fact]
    public void AScrollbarScrollsThePagesAndLettingGoSnapsToThePageUnderIt()
    {
        using var kit = new UIKit();
        var bar = UIKit.Rect("Scrollbar", kit.Canvas.Transform, new Vector2(0, -800), new Vector2(1000, 80));
        bar.AddComponent<Image>().RaycastTarget = true;
        var slider = bar.AddComponent<Slider>();
        var snap = Scroller(kit, 3, s => s.HorizontalScrollbar = slider);
        // The scroller's own pages sit below the bar in drawing order; put the bar on top.
        bar.Transform.SetAsLastSibling();
        Assert.NotNull(bar.GetComponent<ScrollSnapScrollbarHelperImp>());
        kit.Host.Step();

        var r = bar.GetScreenRect();
        var from = new Vector2(r.X + r.Width * 0.05f, r.Y + r.Height * 0.5f);
        var to = new Vector2(r.X + r.Width * 0.8f, from.Y);
        kit.Host.Input.Down(0, from);
        kit.Host.Step();
        for (int i = 1; i <= 20; i++)
        {
            kit.Host.Input.Move(0, Vector2.Lerp(from, to, i / 20f));
            kit.Host.Step();
        }
        // Held: the content follows the bar, and the page follows the content.
        Assert.Equal(0.8f, snap.ScrollRect.HorizontalNormalizedPosition, 2);
        Assert.Equal(2, snap.CurrentPage);
        Assert.False(snap.IsSnapping);
        kit.Host.Input.Up(0);
        kit.Host.Step();
        Assert.True(kit.Host.StepUntil(() => !snap.IsSnapping, 300));
        Assert.Equal(1f, snap.ScrollRect.HorizontalNormalizedPosition, 3);
        Assert.Equal(1f, slider.NormalizedValue, 3);
    }

    [Fact]
    public void ManagedPagesAreClonedAndRefusedOverExistingChildren()
    {
        using var kit = new UIKit();
        var template = new SceneObject("PageTemplate");
        template.AddComponent<UIRect>();
        template.SetActive(false);

        var managed = Scroller(kit, 0, s => s.ChildObjects = new[] { template, template });
        Assert.Equal(2, managed.ScreenCount);
        Assert.Equal(2, managed.ScrollRect.Content.Transform.ChildCount);

        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var clash = Scroller(kit, 2, s => s.ChildObjects = new[] { template });
            Assert.True(log.Contains(ScrollSnapBaseImp.ManagedChildrenError));
            Assert.Equal(2, clash.ScrollRect.Content.Transform.ChildCount);
            clash.NextScreen(); // a scroller that failed its set-up ignores requests
            kit.Host.Step();
            Assert.Equal(0, clash.CurrentPage);
        }
        finally { Log.RemoveSink(log); }
    }
}
