/*
 * Walks through the info panel in a full ScreensWorld, configures one news entry on a bare canvas,
 * and checks which addresses App.OpenUrl lets through. A RecordingOpener stands in for the static
 * App.LinkOpener, so links are noted instead of opened. That setting outlives a test, so each test
 * that swaps it restores the previous opener in a finally block. The panel tests step the host's
 * clock between actions, since opening, closing and tab animations take several frames.
 */
using Pebblix.Engine.Audio;
using Pebblix.Engine.Content;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;
using Pebblix.Game.UI;

namespace Pebblix.Game.Tests.UI;

/// <summary>The info panel: its news lists, tabs and the store page link.</summary>
public class InfoPanelTests
{
    sealed class RecordingOpener : ILinkOpener
    {
        /// <summary>
        /// Kept in call order with duplicates, so comparing the whole list also proves how often a
        /// link was opened.
        /// </summary>
        public readonly List<string> Opened = new();
        public void Open(string url) => Opened.Add(url);
    }

    [Fact]
    public void InfoButtonOpensTheNewsWhoseRateButtonOpensTheStorePage()
    {
        using var w = new ScreensWorld();
        var opener = new RecordingOpener();
        var previous = App.LinkOpener;
        App.LinkOpener = opener;
        try
        {
            w.Host.StepSeconds(1.2f);
            w.Tap(w.UI.gamePageController.infoButton);
            w.Host.StepSeconds(0.6f);
            var panel = w.UI.infoPanel;
            Assert.True(panel.IsShown && panel.SceneObject.ActiveInHierarchy);
            // Tab 0 is the news and tab 1 the upcoming list; only the selected tab's content is
            // active in the hierarchy.
            Assert.Equal(0, panel.SelectedTab);
            Assert.True(panel.contentTransform.SceneObject.ActiveInHierarchy);
            Assert.False(panel.upcomingContentTransform.SceneObject.ActiveInHierarchy);

            // The authored news: the release note with its button, then the how-to without one.
            Assert.Equal(new[] { "Game released!", "How to play" }, panel.NewsItems.Select(i => i.titleText.Value));
            var release = Assert.IsType<NewsItemButton>(panel.NewsItems[0]);
            // The spaces around the line breaks belong to the authored text, so trimming lines
            // while loading would fail here.
            Assert.Contains(" \n \n", release.descriptionText.Value);
            Assert.True(release.buttonGO.ActiveInHierarchy);
            Assert.Equal("Rate!", release.buttonText.Value);
            Assert.Equal(new[] { "More power-ups", "More levels", "Social features", "Customize your own room" },
                panel.UpcomingItems.Select(i => i.titleText.Value));
            // Entries are stacked without overlapping, each as tall as its text needs.
            var first = panel.NewsItems[0].GetComponent<Engine.UI.UIRect>();
            var second = panel.NewsItems[1].GetComponent<Engine.UI.UIRect>();
            // Y falls going down the list. If the first entry sat at 0 with a height of 200, the
            // second would have to be at -200 or lower.
            Assert.True(second.AnchoredY <= first.AnchoredY - first.Height);
            Assert.True(first.Height > second.Height);

            w.Tap(release.buttonGO.GetComponent<Engine.UI.UIRect>());
            // A list of exactly one link: the tap opened the store page once, and nothing before
            // it opened any.
            Assert.Equal(new[] { InfoPanel.StorePageLink }, opener.Opened);

            w.Tap(panel.togglableButtons[1]);
            w.Host.Step();
            Assert.Equal(1, panel.SelectedTab);
            Assert.True(panel.upcomingContentTransform.SceneObject.ActiveInHierarchy);
            Assert.False(panel.contentTransform.SceneObject.ActiveInHierarchy);
            // Selecting a tab also moves the buttons in the hierarchy: the selected one goes under
            // the enabled parent, the other under the disabled one.
            Assert.Same(panel.enabledTransformParent, panel.togglableButtons[1].Transform.Parent);
            Assert.Same(panel.disabledTransformParent, panel.togglableButtons[0].Transform.Parent);

            w.Tap(panel.continueButton);
            w.Host.StepSeconds(0.6f);
            Assert.False(panel.SceneObject.ActiveSelf);
        }
        finally { App.LinkOpener = previous; }
    }

    [Fact]
    public void SelectingTheSelectedTabAgainReplaysItsAnimationAndClick()
    {
        using var w = new ScreensWorld();
        w.UI.OpenInfoPanel();
        w.Host.StepSeconds(0.6f);
        var panel = w.UI.infoPanel;
        var tab = panel.togglableButtons[1];
        var visual = tab.buttonImage.Transform;
        // The first pass selects the tab, the second presses it while it is already selected; both
        // must behave alike.
        for (int press = 0; press < 2; press++)
        {
            // Counted afresh on each pass, with no step between the two readings, so a click still
            // sounding from the first pass does not upset the sum.
            int voices = AudioSystem.Instance.VoiceCount;
            panel.ToggleButtonPressed(1, true);
            Assert.Equal(voices + 1, AudioSystem.Instance.VoiceCount);
            Assert.True(tab.IsSelected);
            Assert.Equal(TogglableButton.EnabledFontSize * tab.FontScale, tab.text.FontSize);
            // The punch runs after its short delay.
            w.Host.Step(4);
            // A selected tab rests at a Y scale of 1.05, not 1. Four steps in, the punch has moved
            // it off that, and 0.4 seconds later it must be back.
            Assert.NotEqual(new System.Numerics.Vector3(1f, 1.05f, 1f), visual.LocalScale);
            w.Host.StepSeconds(0.4f);
            Assert.Equal(1.05f, visual.LocalScale.Y, 3);
        }
        // A choice without animation is silent.
        int before = AudioSystem.Instance.VoiceCount;
        // Picking tab 0 is what deselects tab 1. The false argument drops the sound, yet the
        // selection and font size still change at once.
        panel.ToggleButtonPressed(0, false);
        Assert.Equal(before, AudioSystem.Instance.VoiceCount);
        Assert.False(tab.IsSelected);
        Assert.Equal(TogglableButton.DisabledFontSize * tab.FontScale, tab.text.FontSize);
    }

    [Fact]
    public void AnEntryWithoutAButtonHidesItEvenOnTheButtonTemplate()
    {
        using var kit = new UIKit();
        var template = Templates.Load<NewsItemButton>("ui/NewsItemButton");
        var item = Templates.Instantiate(template, kit.Canvas.Transform);
        item.SceneObject.SetActive(true);
        // Button text and address are given although useButton is false, so the flag alone must
        // decide whether the button shows.
        item.Configure(new NewsInfo("Plain", "No link here", useButton: false, buttonText: "Go", urlText: "https://example.com"));
        Assert.False(item.buttonGO.ActiveSelf);
        Assert.Equal("Plain", item.titleText.Value);
        // The same item is configured again, so a button hidden by an earlier entry has to come
        // back.
        item.Configure(new NewsInfo("Linked", "A link", useButton: true, buttonText: "Go", urlText: "https://example.com"));
        Assert.True(item.buttonGO.ActiveSelf);
        Assert.Equal("Go", item.buttonText.Value);
    }

    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.torvane.pebblix", true)]
    [InlineData("http://example.com/a?b=c", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://example.com/\n--new-window", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyWebAddressesAreOpened(string url, bool opened)
    {
        using var kit = new UIKit();
        var opener = new RecordingOpener();
        var log = new MemoryLogSink();
        var previous = App.LinkOpener;
        App.LinkOpener = opener;
        Log.AddSink(log);
        try
        {
            // Three things must agree: the returned value, what reached the opener (the address
            // unchanged, or nothing) and whether a refusal was logged.
            Assert.Equal(opened, App.OpenUrl(url));
            Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), opener.Opened);
            Assert.Equal(!opened, log.Messages.Any(m => m.StartsWith("Refused to open")));
        }
        finally
        {
            // The sink is registered with the static Log, so it would go on collecting messages
            // from later tests if left in place.
            Log.RemoveSink(log);
            App.LinkOpener = previous;
        }
    }
}
