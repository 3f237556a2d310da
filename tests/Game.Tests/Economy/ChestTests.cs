/*
 * Tests the star chest from the tap to the prize: the price of 10 stars, the opening panel, the
 * prize draw and the refusal when stars are short. Rig builds a small world with a game manager
 * for data, a reward manager, a chest button and a popup controller, and most tests tap or click
 * that button and then read the data and labels. ChestReadyTests uses the full ScreensWorld
 * instead, because it watches the badge and the lid as they appear on the game page.
 */
using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Random;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Game.Core;
using Pebblix.Game.Economy;
using Pebblix.Game.Tests.UI;
using Pebblix.Game.UI;

namespace Pebblix.Game.Tests.Economy;

public class ChestTests
{
    sealed class Rig : IDisposable
    {
        public readonly UIKit Kit = new();
        public ChestButton Button;
        public ChestRewardManager Rewards;
        public PopupTextController Popups;
        /// <summary>
        /// Goes through GameManager.Instance on each use, so it works only after the constructor
        /// has added that component.
        /// </summary>
        public GameData Data => GameManager.Instance.Data;

        /// <summary>
        /// Builds the world in dependency order: data first, then rewards, button and popups. With
        /// no prizes given, the table holds a single gold prize of 50 up to but not including 100,
        /// so the drawn item is certain and only the amount varies.
        /// </summary>
        public Rig(int stars, params PrizeAndProbability[] prizes)
        {
            // A game manager that never wakes: it only holds the data and the chest reference.
            var gm = new SceneObject("GameManager");
            gm.SetActive(false);
            gm.AddComponent<GameManager>();
            Data.SetCurrentStars(stars);

            var rewardsObj = new SceneObject("ChestRewards");
            // Kept inactive until the canvas, panel template and prize table are set, so the
            // manager first becomes active with its data in place.
            rewardsObj.SetActive(false);
            Rewards = rewardsObj.AddComponent<ChestRewardManager>();
            Rewards.canvasRef = Kit.Canvas;
            Rewards.chestOpeningPanelTemplate = Templates.Load<ChestOpeningPanelController>("ui/ChestOpeningPanel");
            Rewards.PrizesAndProbabilities = prizes.Length > 0 ? prizes : new[]
            {
                new PrizeAndProbability { PrizeItem = new PrizeItemInfo("ui/coin", "Gold", 50, 100, PrizeTypes.GOLD_MIN), Probability = 1f },
            };
            rewardsObj.SetActive(true);

            var chest = UIKit.Rect("Chest", Kit.Canvas.Transform, new Vector2(300, -400), new Vector2(250, 290));
            chest.SceneObject.AddComponent<Image>().RaycastTarget = true;
            chest.SceneObject.AddComponent<Button>();
            var bar = UIKit.Rect("Bar", chest.Transform, Vector2.Zero, new Vector2(200, 50));
            var fill = UIKit.Stretch("Fill", bar.Transform);
            var slider = bar.SceneObject.AddComponent<Slider>();
            slider.FillRect = fill;
            var label = UIKit.Rect("Count", chest.Transform, Vector2.Zero, new Vector2(200, 50)).SceneObject.AddComponent<Text>();
            Button = chest.SceneObject.AddComponent<ChestButton>();
            Button.progress = slider;
            Button.text = label;
            Button.readyBadge = UIKit.Rect("Badge", chest.Transform, new Vector2(100, 120), new Vector2(60, 60));
            Button.lid = UIKit.Rect("Lid", chest.Transform, new Vector2(0, 80), new Vector2(200, 80));
            Button.glow = UIKit.Rect("Glow", chest.Transform, Vector2.Zero, new Vector2(250, 290)).SceneObject.AddComponent<Image>();
            Button.glow.RaycastTarget = false;
            // Called by hand so that the label and bar show the starting stars before any tap.
            Button.Refresh(Data.GetCurrentStars());

            var popupsObj = new SceneObject("PopupTextController");
            Popups = popupsObj.AddComponent<PopupTextController>();
            Popups.canvas = Kit.Canvas.RectTransform;
            Popups.popupText = Templates.Load<PopupText>(PopupTextController.TemplatePath);
            // The button is handed no reward manager of its own, so the link is made through the
            // game manager.
            GameManager.Instance.ChestRewardManager = Rewards;
        }

        /// <summary>
        /// Sends a real tap at the button's centre on the screen, so raycasting is tested too;
        /// tests that call ChestClicked skip that part.
        /// </summary>
        public void Tap() => Kit.Host.Tap(ScreensWorld.ScreenCentre(Button));

        public void Dispose() => Kit.Dispose();
    }

    /// <summary>
    /// Opening costs 10: 10 stars leave 0 and an empty bar, while 25 leave 15, where the label
    /// reads 15/10 but the bar stops at 1.
    /// </summary>
    [Theory]
    [InlineData(10, 0, "0/10", 0f)]
    [InlineData(25, 15, "15/10", 1f)]
    public void EnoughStarsOpenTheChestAndSpendThePrice(int stars, int left, string label, float bar)
    {
        using var rig = new Rig(stars);
        Assert.Equal($"{stars}/10", rig.Button.text.Value);
        rig.Tap();
        Assert.True(rig.Rewards.chestOpeningPanelInstance.IsAlive(), "the chest opens");
        Assert.Equal(left, rig.Data.GetCurrentStars());
        Assert.Equal(label, rig.Button.text.Value);
        Assert.Equal(bar, rig.Button.progress.Value);
        // The gold is granted at once.
        Assert.InRange(rig.Data.GetCurrentGold(), 50, 99);
        // Gold starts at 0, so the whole balance must equal the amount the panel drew.
        Assert.Equal(rig.Rewards.chestOpeningPanelInstance.calculatedAmount, rig.Data.GetCurrentGold());
        Assert.Equal("x" + rig.Data.GetCurrentGold(), rig.Rewards.chestOpeningPanelInstance.amount.Value);
        Assert.Equal(0, rig.Popups.ShowingCount);
    }

    [Fact]
    public void TwentyFiveStarsCanOpenTwiceInARow()
    {
        using var rig = new Rig(25);
        // ShowChestScreen opens the panel without charging, so the test takes the price off
        // itself; ChestClicked then charges another 10, giving 25 - 10 - 10 = 5.
        rig.Rewards.ShowChestScreen();
        rig.Data.IncreaseStars(-10);
        rig.Kit.Host.Step();
        rig.Button.ChestClicked();
        Assert.Equal(5, rig.Data.GetCurrentStars());
        Assert.Equal("5/10", rig.Button.text.Value);
        Assert.Equal(0.5f, rig.Button.progress.Value, 3);
    }

    [Fact]
    public void TooFewStarsSayWhyAboveTheButtonWithoutStacking()
    {
        using var rig = new Rig(9);
        rig.Tap();
        Assert.Null(rig.Rewards.chestOpeningPanelInstance);
        Assert.Equal(9, rig.Data.GetCurrentStars());
        Assert.Equal(0, rig.Data.GetCurrentGold());
        var message = Assert.Single(rig.Popups.Showing);
        Assert.Equal(ChestButton.NotEnoughStarsMessage, message.Text);

        // A tenth of the screen above the button's centre (fraction of the height from the top).
        var c = rig.Button.GetComponent<UIRect>();
        float h = rig.Kit.Canvas.Size.Y;
        // Turns the button's centre into a fraction of the height from the top, less 0.1 to move
        // it up. With a height of 1000 and a centre at 200, the offset from the middle is -300 and
        // the result is 0.5 + 0.3 - 0.1 = 0.7.
        float expectedFromTop = 0.5f - (c.CanvasRect.Y + c.CanvasRect.Height * 0.5f - h * 0.5f) / h - 0.1f;
        rig.Kit.Host.StepSeconds(0.3f); // its clip rises into the place it was given
        // Converts the fraction back into an offset from the middle: in the same example 500 - 700
        // = -200, which is 100 above the button. The comparison rounds to whole units.
        Assert.Equal(h * 0.5f - h * expectedFromTop, message.GetComponent<UIRect>().AnchoredPosition.Y, 0);

        rig.Kit.Host.StepSeconds(0.3f);
        rig.Tap();
        // The first message is still showing at the second tap, so a stacked one would make two.
        Assert.Single(rig.Popups.Showing);
    }

    [Fact]
    public void AmountIsDrawnFromMinimumUpToButNotIncludingMaximum()
    {
        using var rig = new Rig(0);
        var panel = Templates.Instantiate(Templates.Load<ChestOpeningPanelController>("ui/ChestOpeningPanel"), rig.Kit.Canvas.Transform);
        // The fixed seed makes the 5000 draws the same on every run, so the test cannot fail by
        // chance.
        GameRandom.InitState(1234);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++) seen.Add(panel.CalculateAmount(new PrizeItemInfo("ui/coin", "Gold", 50, 100, PrizeTypes.GOLD_MIN).AmountRange));
        Assert.Equal(50, seen.Min());
        Assert.Equal(99, seen.Max());
        Assert.DoesNotContain(100, seen);
        // All 50 values from 50 to 99 must turn up, so no amount in the range is unreachable.
        Assert.Equal(50, seen.Count);

        // Equal bounds are a special case: with the maximum excluded the range would be empty, yet
        // 70 must come back.
        Assert.Equal(70, panel.CalculateAmount(new PrizeItemInfo("ui/coin", "Gold", 70, 70, PrizeTypes.GOLD_MAX).AmountRange));
    }

    [Fact]
    public void PanelRefusesToCloseForOneAndAHalfSecondsThenFadesAway()
    {
        using var rig = new Rig(10);
        rig.Button.ChestClicked();
        var panel = rig.Rewards.chestOpeningPanelInstance;
        rig.Kit.Host.StepSeconds(1.0f);
        panel.ClosePanel();
        // Only 1.0 s has passed, so the call has no effect; the next 0.6 s brings it to 1.6 s,
        // past the limit.
        Assert.False(panel._closing);
        rig.Kit.Host.StepSeconds(0.6f);
        panel.ClosePanel();
        Assert.True(panel._closing);
        panel.ClosePanel(); // a second tap while closing is ignored
        rig.Kit.Host.StepSeconds(1.2f);
        // Still alive 1.2 s after the accepted close and gone by 1.3 s, which pins the length of
        // the closing fade.
        Assert.True(panel.IsAlive());
        rig.Kit.Host.StepSeconds(0.1f);
        Assert.False(panel.IsAlive());
    }

    [Fact]
    public void PrizeTableSkipsBadRowsAndDrawsByWeight()
    {
        var heavy = new PrizeItemInfo("ui/coin", "Heavy", 1, 2, PrizeTypes.GOLD_MAX);
        var never = new PrizeItemInfo("ui/coin", "Never", 1, 2, PrizeTypes.GOLD_MIN);
        using var rig = new Rig(0,
            new PrizeAndProbability { PrizeItem = heavy, Probability = 3f },
            new PrizeAndProbability { PrizeItem = never, Probability = 0f },
            new PrizeAndProbability { PrizeItem = heavy, Probability = 1f },
            new PrizeAndProbability { PrizeItem = null, Probability = 1f });
        // Four rows leave two entries, and the row without an item is not an error.
        Assert.Equal(2, rig.Rewards.WeightedRandomList.Count);
        // The repeated item keeps its first weight of 3, neither replaced by the later 1 nor
        // summed to 4.
        Assert.Equal(3f, rig.Rewards.WeightedRandomList[heavy]);
        // An item of weight 0 must not be drawn, so all 200 draws give the heavy one.
        for (int i = 0; i < 200; i++) Assert.Same(heavy, rig.Rewards.WeightedRandomList.TakeOne());
    }

    [Fact]
    public void AChestThatCannotOpenKeepsTheStars()
    {
        using var rig = new Rig(12);
        // Without a template no panel can be created, so the price may be charged only once
        // opening has succeeded.
        rig.Rewards.chestOpeningPanelTemplate = null;
        rig.Button.ChestClicked();
        Assert.Equal(12, rig.Data.GetCurrentStars());
    }
}

public class ChestReadyTests
{
    /// <summary>
    /// Covers a count below the price, one exactly at it and one above; exactly 10 already counts
    /// as ready.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(10, true)]
    [InlineData(12, true)]
    public void AChestThatCanOpenShowsItsBadgeAndHops(int stars, bool ready)
    {
        using var w = new Pebblix.Game.Tests.UI.ScreensWorld(stars: stars);
        w.Host.StepSeconds(1.5f);
        var chest = w.UI.gamePageController.chestButton;
        Assert.Equal(ready, chest.Ready);
        Assert.Equal(ready, chest.readyBadge.SceneObject.ActiveInHierarchy);
        // The resting height is taken once and the highest point is tracked over 120 frames, since
        // a single sample could fall between hops.
        float home = chest.lid.AnchoredPosition.Y, highest = home;
        for (int i = 0; i < 120; i++)
        {
            w.Host.Step();
            highest = MathF.Max(highest, chest.lid.AnchoredPosition.Y);
        }
        // Checks both directions: a ready lid must rise more than 5 units, and one that is not
        // ready must stay within that.
        Assert.Equal(ready, highest > home + 5f);
    }

    [Fact]
    public void OpeningTheChestBelowThePriceTakesTheBadgeAway()
    {
        using var w = new Pebblix.Game.Tests.UI.ScreensWorld(stars: 12);
        w.Host.StepSeconds(1.5f);
        var chest = w.UI.gamePageController.chestButton;
        chest.ChestClicked();
        w.Host.Step();
        // 12 - 10 = 2, which is below the price, so the badge has to go without a manual Refresh
        // from the test.
        Assert.Equal(2, w.Data.GetCurrentStars());
        Assert.False(chest.Ready);
        Assert.False(chest.readyBadge.SceneObject.ActiveInHierarchy);
    }
}
