/*
 * Drives the debug panel through the real main scene: DebugWorld turns debug mode on, loads the
 * scene, and offers helpers to open the panel, type into its fields and wait for a level rebuild.
 * The tests then tap panel buttons and compare the saved data with the labels on screen. Debug
 * mode is a static switch shared by the whole process, so whoever changes it must put the old
 * value back. The average frame rate is tested apart from that scene, on a bare UIKit canvas with
 * a chosen frame time.
 */
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Input;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Game.Core;
using Pebblix.Game.Misc;
using Pebblix.Game.Tests.UI;
using Pebblix.Game.UI;

namespace Pebblix.Game.Tests.Misc;

/// <summary>The debug panel behind the game page's debug button, and the frame counter.</summary>
public class DebugToolsTests
{
    /// <summary>The main scene in debug mode (set before the scene loads, as the --debug flag does).</summary>
    sealed class DebugWorld : IDisposable
    {
        public readonly ScreensWorld W;
        /// <summary>
        /// A field initializer runs before the constructor body, so this holds the mode from before
        /// the constructor switches it on.
        /// </summary>
        readonly bool _was = GameManager.DebugMode;

        public DebugWorld(int hearts = 5, int stars = 0, int gold = 0)
        {
            GameManager.DebugMode = true;
            W = new ScreensWorld(hearts: hearts, stars: stars, gold: gold);
            // Gives the freshly loaded scene 1.2 seconds to settle before anything is tapped.
            W.Host.StepSeconds(1.2f);
        }

        /// <summary>
        /// The search includes inactive objects, so a panel that failed to open is still found and
        /// the assertion reports it with its message.
        /// </summary>
        public DebugPanelController OpenPanel()
        {
            W.Tap(W.UI.gamePageController.debugIcon);
            var panel = W.Host.Scene.FindObject(GamePageController.DebugPanelName, includeInactive: true);
            Assert.True(panel.ActiveInHierarchy, "the debug button opens the panel");
            return panel.GetComponent<DebugPanelController>();
        }

        /// <summary>
        /// The tap gives the field the focus that the key presses need. A digit is an offset from
        /// Alpha0, so '7' becomes Alpha0 + 7; text may hold just digits and minus signs.
        /// </summary>
        public void Type(InputField field, string text)
        {
            W.Tap(field);
            foreach (char c in text) W.Host.PressKey(c == '-' ? Key.Minus : Key.Alpha0 + (c - '0'));
        }

        /// <summary>
        /// Both conditions must hold: a live current level and a fader that no longer covers the
        /// screen. It gives up after 600 steps.
        /// </summary>
        public void WaitForRebuild() => Assert.True(W.Host.StepUntil(() => W.GM.CurrentLevel.IsAlive() && !UIFader.Instance.IsCovering, 600));

        public void Dispose()
        {
            // The scene goes first, while debug mode is still on, and then the old mode returns.
            W.Dispose();
            GameManager.DebugMode = _was;
        }
    }

    [Fact]
    public void DebugButtonAndFrameCounterShowOnlyInDebugMode()
    {
        bool was = GameManager.DebugMode;
        GameManager.DebugMode = false;
        try
        {
            using var w = new ScreensWorld();
            w.Host.StepSeconds(1.2f);
            Assert.False(w.UI.gamePageController.debugIcon.SceneObject.ActiveInHierarchy);
            Assert.False(w.Host.Scene.FindObject("FrameCounter", includeInactive: true).ActiveSelf);
        }
        finally { GameManager.DebugMode = was; }

        // Built after the finally block, so the mode it saves and later restores is the original
        // one.
        using var d = new DebugWorld();
        Assert.True(d.W.UI.gamePageController.debugIcon.SceneObject.ActiveInHierarchy);
        Assert.True(d.W.Host.Scene.FindObject("FrameCounter", includeInactive: true).ActiveInHierarchy);
    }

    [Fact]
    public void LevelsAreJumpedByButtonsAndByATypedNumber()
    {
        using var d = new DebugWorld();
        var panel = d.OpenPanel();
        // The panel's labels are read after one more frame, which lets them take the current
        // values.
        d.W.Host.Step();
        Assert.Equal(d.W.GM.LevelLoader.GetCurrLvlString(), panel.currLvlInfoText.Value);
        Assert.Equal("Quality Level: " + App.QualityLevel, panel.qualityLevelText.Value);

        d.W.Tap(panel.nextLevelButton);
        d.WaitForRebuild();
        Assert.Equal(1, d.W.Data.GetCurrentLevel());
        d.W.Host.Step();
        Assert.Equal(d.W.GM.LevelLoader.GetCurrLvlString(), panel.currLvlInfoText.Value);

        // The number is used as the stored level index without an offset: 12 leads to level 12,
        // and one step back from there to 11.
        d.Type(panel.levelInputField, "12");
        Assert.Equal("12", panel.levelInputField.Text);
        d.W.Tap(panel.goToLevelButton);
        d.WaitForRebuild();
        Assert.Equal(12, d.W.Data.GetCurrentLevel());

        d.W.Tap(panel.previousLevelButton);
        d.WaitForRebuild();
        Assert.Equal(11, d.W.Data.GetCurrentLevel());
    }

    /// <summary>
    /// Text that is no whole number, empty or a lone minus, leaves the starting 7 stars and 250
    /// gold alone. Nine nines still fit an int and are stored unchanged.
    /// </summary>
    [Theory]
    [InlineData("", 7, 250)]
    [InlineData("-", 7, 250)]
    [InlineData("999999999", 999999999, 999999999)]
    [InlineData("40", 40, 40)]
    public void ResourcesAreSetFromWholeNumbersOnly(string typed, int expectedStars, int expectedGold)
    {
        using var d = new DebugWorld(stars: 7, gold: 250);
        var panel = d.OpenPanel();
        panel.starsInputField.Text = typed;
        panel.goldInputField.Text = typed;
        d.W.Tap(panel.setStarsButton);
        d.W.Tap(panel.setGoldButton);
        Assert.Equal(expectedStars, d.W.Data.GetCurrentStars());
        Assert.Equal(expectedGold, d.W.Data.GetCurrentGold());
        // Setting resources must not move the player to another level.
        Assert.Equal(0, d.W.Data.GetCurrentLevel());
    }

    [Fact]
    public void ResetAllWipesTheSaveAndEveryCounterShowsItsOwnFreshValue()
    {
        using var d = new DebugWorld(hearts: 2, stars: 14, gold: 3200);
        var top = d.W.UI.topResources;
        var panel = d.OpenPanel();
        d.W.Tap(panel.addLiveButton);
        // The 2 hearts of the setup plus the one just added. The value differs from the fresh 5,
        // so the reset below has something to change.
        Assert.Equal(3, d.W.Data.GetCurrentHearts());
        Assert.Equal("14", top.starsText.Value);

        d.W.Tap(panel.resetAllButton);
        // The counters change at once, before the level is rebuilt.
        Assert.Equal("0", top.starsText.Value);
        Assert.Equal("5", top.heartsText.Value);
        Assert.Equal("0", top.goldText.Value);
        d.WaitForRebuild();
        // Hearts restart at 5 and the rest at 0, so a hearts counter fed from another resource
        // would be noticed.
        Assert.Equal((0, 5, 0, 0), (d.W.Data.GetCurrentStars(), d.W.Data.GetCurrentHearts(), d.W.Data.GetCurrentGold(), d.W.Data.GetCurrentLevel()));
        Assert.True(d.W.Data.IsFirstBoot());
        Assert.Equal("0", top.starsText.Value);
        Assert.Equal("5", top.heartsText.Value);
    }

    [Fact]
    public void AverageFrameRateConvergesToASteadyRate()
    {
        using var kit = new UIKit();
        var counter = new SceneObject("Counter");
        var fps = counter.AddComponent<FPS>();
        // Lets the counter run here whatever the debug mode is.
        fps.onlyInDebugMode = false;
        fps.fpsText = UIKit.Rect("Fps", kit.Canvas.Transform, default, new(200, 50)).AddComponent<Text>();
        fps.avgFpsText = UIKit.Rect("Avg", kit.Canvas.Transform, default, new(200, 50)).AddComponent<Text>();

        kit.Host.FrameTime = 1f / 20f;
        kit.Host.StepSeconds(2f);
        Assert.Equal("FPS: 20", fps.fpsText.Value);
        Assert.Equal("AVG: 20", fps.avgFpsText.Value);

        kit.Host.FrameTime = 1f / 60f;
        // Seven frames of 1/60 s last about 0.117 s, so at least one refresh falls among them.
        kit.Host.Step(7); // the current rate is refreshed every 0.1 s
        Assert.Equal("FPS: 60", fps.fpsText.Value);
        // 3 % a frame: well on the way after one second, there after three.
        kit.Host.StepSeconds(1f);
        // The slice drops the five characters of "AVG: ". At 3 % a frame, 0.97^67, about 13 % of
        // the gap, is left after these 67 frames; 120 frames later it is about 0.3 %, too little
        // to show in the rounded number.
        Assert.InRange(int.Parse(fps.avgFpsText.Value[5..]), 45, 59);
        kit.Host.StepSeconds(2f);
        Assert.Equal("AVG: 60", fps.avgFpsText.Value);
    }
}
