/*
 * Drives a DecisionPanel, assembled by hand on a UIKit canvas, through its flags, its click
 * handlers and its show and hide animations. Build wires the panel, hooks counters to its continue
 * and quit events and activates it, which is enough to make it show itself. The tests then step
 * the host's clock before they read opacity, scale or the active flag, because these change over
 * time and not at the call.
 */
using System.Numerics;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Game.UI;

namespace Pebblix.Game.Tests.UI;

public class DecisionPanelTests
{
    sealed class Rig
    {
        public DecisionPanel Panel;
        /// <summary>
        /// Counters rather than flags, so that an event raised twice fails a test as surely as one
        /// never raised.
        /// </summary>
        public int Continues, Quits;
    }

    static Rig Build(UIKit kit, bool backgroundContinues, bool closeOnContinue, bool disableBackground)
    {
        var root = UIKit.Stretch("Panel", kit.Canvas.Transform);
        // The root stays inactive while its parts are wired, so the panel first becomes active
        // with its fields, flags and listeners in place.
        root.SceneObject.SetActive(false);
        var black = UIKit.Stretch("Black", root.Transform);
        var blackGroup = black.SceneObject.AddComponent<CanvasGroup>();
        // This is the opacity the panel has to take over as its fade target; the tests look for
        // 0.6 again after the show animation.
        blackGroup.Alpha = 0.6f;
        black.SceneObject.AddComponent<Image>().RaycastTarget = true;
        var blackButton = black.SceneObject.AddComponent<Button>();
        var body = UIKit.Rect("Body", root.Transform, Vector2.Zero, new Vector2(800, 700));
        var bodyGroup = body.SceneObject.AddComponent<CanvasGroup>();
        var panel = root.SceneObject.AddComponent<DecisionPanel>();
        panel.panelTransform = body.Transform;
        panel.panelAlpha = bodyGroup;
        panel.blackBackgroundAlpha = blackGroup;
        panel.blackBackgroundButton = blackButton;
        panel.continueButton = UIKit.Rect("Continue", body.Transform, new Vector2(0, -250), new Vector2(300, 100)).SceneObject.AddComponent<Button>();
        panel.BlackBackgroundContinues = backgroundContinues;
        panel.CloseOnContinue = closeOnContinue;
        panel.DisableBlackBackground = disableBackground;
        var rig = new Rig { Panel = panel };
        panel.OnContinueClicked.AddListener(() => rig.Continues++);
        panel.OnQuitClicked.AddListener(() => rig.Quits++);
        root.SceneObject.SetActive(true);
        return rig;
    }

    /// <summary>
    /// closeOnContinue is true in all four cases, so only the two background flags vary. They act
    /// independently: with both set, a tap still raises continue once, but the panel stays up.
    /// </summary>
    [Theory]
    // continues on a background tap, hides on it
    [InlineData(false, false, 0, true)]
    [InlineData(true, false, 1, true)]
    [InlineData(false, true, 0, false)]
    [InlineData(true, true, 1, false)]
    public void BackgroundTapFollowsTheFlags(bool backgroundContinues, bool disableBackground, int continues, bool hides)
    {
        using var kit = new UIKit();
        var rig = Build(kit, backgroundContinues, true, disableBackground);
        kit.Host.StepSeconds(0.6f);
        Assert.Equal(0.6f, rig.Panel.desiredBlackAlpha, 3); // the authored background opacity is kept

        kit.Host.Tap(new Vector2(20, 20)); // outside the body: the dark background
        kit.Host.StepSeconds(0.6f);
        Assert.Equal(continues, rig.Continues);
        Assert.Equal(0, rig.Quits);
        Assert.Equal(!hides, rig.Panel.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ContinueHidesOnlyWhenAskedWhileQuitAlwaysHides(bool closeOnContinue)
    {
        using var kit = new UIKit();
        var rig = Build(kit, false, closeOnContinue, false);
        kit.Host.StepSeconds(0.6f);
        rig.Panel.ButtonContinueClicked();
        kit.Host.StepSeconds(0.6f);
        Assert.Equal(1, rig.Continues);
        Assert.Equal(!closeOnContinue, rig.Panel.SceneObject.ActiveSelf);

        // With closeOnContinue the panel is hidden by now and has to be brought back; without it
        // the panel is still up. Either way quit starts from a shown panel.
        rig.Panel.ShowPanel();
        kit.Host.StepSeconds(0.6f);
        rig.Panel.ButtonQuitClicked();
        // Read before the clock moves: the quit event is raised within the click, not when the
        // hide animation ends.
        Assert.Equal(1, rig.Quits);
        kit.Host.StepSeconds(0.6f);
        Assert.False(rig.Panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ShowScalesInAndFadesToTheAuthoredAlphaThenHideScalesOutAndDeactivates()
    {
        using var kit = new UIKit();
        var rig = Build(kit, false, true, false);
        var body = rig.Panel.panelTransform;
        // A single step catches the scale near its start; after 0.6 seconds it has already reached
        // 1.
        kit.Host.Step();
        Assert.True(body.LocalScale.X < 0.5f, "the panel starts small");
        kit.Host.StepSeconds(0.6f);
        Assert.Equal(1f, body.LocalScale.X, 2);
        Assert.Equal(0.6f, rig.Panel.blackBackgroundAlpha.Alpha, 2);
        Assert.Equal(1f, rig.Panel.panelAlpha.Alpha, 2);

        rig.Panel.HidePanel();
        // The two steps bracket the hide animation: the object is still active after 0.3 seconds
        // and inactive after 0.4, so a change to the duration may need new numbers here.
        kit.Host.StepSeconds(0.3f);
        Assert.True(rig.Panel.SceneObject.ActiveSelf);
        kit.Host.StepSeconds(0.1f);
        Assert.False(rig.Panel.SceneObject.ActiveSelf);

        // Activated again, it shows itself.
        rig.Panel.SceneObject.SetActive(true);
        kit.Host.StepSeconds(0.6f);
        Assert.True(rig.Panel.IsShown);
        Assert.Equal(1f, body.LocalScale.X, 2);
    }

    [Fact]
    public void CallbacksWithoutSubscribersAreSkipped()
    {
        using var kit = new UIKit();
        var rig = Build(kit, true, true, false);
        rig.Panel.OnContinueClicked.RemoveAllListeners();
        rig.Panel.OnQuitClicked.RemoveAllListeners();
        kit.Host.StepSeconds(0.6f);
        // With these flags the background click counts as continue and already begins to hide the
        // panel, so the quit click arrives during that animation. Neither may throw on an event
        // without listeners, and the panel must still end up inactive.
        rig.Panel.BlackBackgroundClicked();
        rig.Panel.ButtonQuitClicked();
        kit.Host.StepSeconds(0.6f);
        Assert.False(rig.Panel.SceneObject.ActiveSelf);
    }
}
