/*
 * Checks that the resource counters follow the player's data through signals alone. The test
 * builds a controller over three text fields on a canvas, changes a GameData it never hands to the
 * controller, and reads the texts back. It then fades the hearts text out and in, and finally
 * destroys the controller to show that later data changes no longer reach the texts.
 */
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Game.Core;
using Pebblix.Game.Economy;
using Pebblix.Game.Tests.UI;

namespace Pebblix.Game.Tests.Economy;

public class TopResourcesTests
{
    [Theory]
    [InlineData(1234567, "1 234 567")]
    [InlineData(999, "999")]
    [InlineData(0, "0")]
    public void CountersFollowTheDataSignals(int gold, string shown)
    {
        using var kit = new UIKit();
        var obj = new SceneObject("Top");
        // Kept inactive until the three texts are assigned, so the controller does not wake with
        // empty fields.
        obj.SetActive(false);
        var top = obj.AddComponent<TopResourcesController>();
        top.starsText = UIKit.Rect("S", kit.Canvas.Transform, default, new(100, 50)).SceneObject.AddComponent<Text>();
        top.heartsText = UIKit.Rect("H", kit.Canvas.Transform, default, new(100, 50)).SceneObject.AddComponent<Text>();
        top.goldText = UIKit.Rect("G", kit.Canvas.Transform, default, new(100, 50)).SceneObject.AddComponent<Text>();
        obj.SetActive(true);
        var data = new GameData();
        data.SetCurrentGold(gold);
        data.SetCurrentStars(14);
        data.SetCurrentHearts(3);
        Assert.Equal(shown, top.goldText.Value);
        Assert.Equal("14", top.starsText.Value);
        Assert.Equal("3", top.heartsText.Value);

        top.FadeHeartsCount(false, 0.3f);
        kit.Host.StepSeconds(0.35f);
        Assert.Equal(0f, top.heartsText.Alpha);
        top.FadeHeartsCount(true, 0.5f);
        kit.Host.StepSeconds(0.55f);
        Assert.Equal(1f, top.heartsText.Alpha);

        SceneObject.Destroy(obj);
        // The step completes the destruction before the data changes; the texts hang under the
        // canvas, not under this object, so they can still be read.
        kit.Host.Step();
        data.SetCurrentStars(20); // no handler left behind
        Assert.Equal("14", top.starsText.Value);
    }
}
