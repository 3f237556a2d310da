/*
 * Exercises the short messages that pop up over the canvas: replacing a repeated text, placement
 * by height, lifetime by speed, and clearing when a panel opens. Most tests wire a controller by
 * hand through Build on a bare UIKit canvas, while the last two reach it through
 * PopupTextController.Instance. Each asks for a message, advances the host's simulated time, then
 * reads Showing or ShowingCount, so the step lengths are part of what is asserted.
 */
using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Input;
using Pebblix.Engine.UI;
using Pebblix.Game.Economy;
using Pebblix.Game.Services;
using Pebblix.Game.UI;

namespace Pebblix.Game.Tests.UI;

public class PopupTextTests
{
    static PopupTextController Build(UIKit kit)
    {
        var obj = new SceneObject("PopupTextController");
        var c = obj.AddComponent<PopupTextController>();
        c.canvas = kit.Canvas.RectTransform;
        // The template comes from the controller's own path, so these tests measure the real
        // message's clip length and height.
        c.popupText = Templates.Load<PopupText>(PopupTextController.TemplatePath);
        return c;
    }

    [Fact]
    public void SameTextReplacesDifferentTextsShowSideBySide()
    {
        using var kit = new UIKit();
        var popups = Build(kit);
        popups.CreatePopupText("Check your internet connection", 1f, 0.5f);
        kit.Host.StepSeconds(0.5f);
        var first = popups.Showing.Single();
        popups.CreatePopupText("Check your internet connection", 1f, 0.5f);
        kit.Host.Step();
        Assert.False(first.IsAlive());
        var second = Assert.Single(popups.Showing);
        Assert.Equal("Check your internet connection", second.Text);

        popups.CreatePopupText("Keep playing to earn more stars", 1f, 0.3f);
        kit.Host.Step();
        Assert.Equal(2, popups.ShowingCount);

        // The replaced message's own end must not forget its successor; each leaves when its clip ends.
        kit.Host.StepSeconds(1.9f);
        Assert.Equal(2, popups.ShowingCount);
        kit.Host.StepSeconds(0.5f);
        Assert.Equal(0, popups.ShowingCount);
        popups.CreatePopupText("Check your internet connection", 1f, 0.5f);
        kit.Host.Step();
        Assert.Equal(1, popups.ShowingCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.02f)]
    [InlineData(0.35f)]
    [InlineData(0.5f)]
    public void MessageSitsAtItsHeightButInsideTheTopEdge(float height)
    {
        using var kit = new UIKit();
        var popups = Build(kit);
        popups.CreatePopupText("Hello", 1f, height);
        var p = popups.Showing.Single();
        float h = kit.Canvas.Size.Y;
        float y = p.Transform.LocalPosition.Y;
        float own = p.GetComponent<UIRect>().Height;
        Assert.True(y + own <= h * 0.5f + 0.01f, "inside the top edge");
        // Height is a fraction of the canvas measured down from the top, with y zero at the
        // centre: 0.5 gives 0, and 0.35 gives 0.15 of the canvas height above centre.
        float wanted = h * 0.5f - h * height;
        // At height 0 the wanted y is the top edge itself, so a message of any height cannot fit
        // and only the edge check above applies.
        if (wanted + own <= h * 0.5f) Assert.Equal(wanted, y, 2);
    }

    [Fact]
    public void SpeedShortensTheMessagesLife()
    {
        using var kit = new UIKit();
        var popups = Build(kit);
        popups.CreatePopupText("Fast", 2f, 0.5f);
        // At speed 1 a message is still up after 1.9 s, so being gone by 1.2 s shows that the
        // speed took effect.
        kit.Host.StepSeconds(1.2f);
        Assert.Equal(0, popups.ShowingCount);
    }

    [Fact]
    public void ControllerMadeOnDemandFindsTheMainCanvasAndTemplate()
    {
        using var kit = new UIKit();
        var ui = new SceneObject("UIManager");
        ui.Transform.SetParent(kit.Canvas.Transform, false);
        ui.AddComponent<UIRect>();
        // The canvas must be set before Instance is first used below, since nothing here hands the
        // controller one.
        ui.AddComponent<UIManager>().Canvas = kit.Canvas;
        PopupTextController.Instance.CreatePopupText("On demand", 1f, 0.5f);
        Assert.Equal(1, PopupTextController.Instance.ShowingCount);
        Assert.Equal(kit.Canvas.Transform, PopupTextController.Instance.Showing.Single().Transform.Parent);
    }

    [Fact]
    public void APanelOpeningOverAMessageTakesItAwayButMessagesAskedOnThePanelStay()
    {
        using var w = new ScreensWorld(stars: 3);
        w.Host.StepSeconds(1.5f);
        var popups = PopupTextController.Instance;

        w.Tap(w.UI.gamePageController.chestButton);
        w.Host.Step();
        Assert.Contains(popups.Showing, p => p.Text == ChestButton.NotEnoughStarsMessage);

        w.Host.PressKey(Key.Escape);
        var question = Component.FindAnyOfType<DesktopShortcuts>().QuitQuestion;
        Assert.NotNull(question);
        w.Host.Step();
        Assert.Empty(popups.Showing);

        // A message the open panel asks for is its own and shows over it for its whole life.
        popups.CreatePopupText("Check your internet connection", 1f, 0.5f);
        w.Host.StepSeconds(1f);
        Assert.Single(popups.Showing);
        Assert.True(question.IsShown);
    }
}
