/*
 * Tests the full-screen cover that fades the game to and from black. Each test creates a host,
 * takes a fader from FaderRig or from UIFader.Instance, starts a fade and steps time while
 * watching the cover's alpha, its active state and whether it catches touches. Fading out raises
 * alpha to 1 and leaves the cover up; fading in lowers it to 0 and then deactivates the cover. The
 * later tests check real raycasts and the instance lookup after a scene change.
 */
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Game.Core;

namespace Pebblix.Game.Tests.Core;

public class UIFaderTests
{
    [Fact]
    public void TheCoverIsHiddenOnCreationAndFoundAsTheInstance()
    {
        using var host = new HeadlessHost();
        var fader = FaderRig.Build();
        Assert.False(fader.canvasGroup.SceneObject.ActiveSelf);
        Assert.Same(fader, UIFader.Instance);
        // Asked twice so that a repeated lookup is covered as well as the first.
        Assert.Same(fader, UIFader.Instance);
    }

    [Fact]
    public void FadeInOverARunningFadeOutStartsFromTheAlphaReached()
    {
        using var host = new HeadlessHost();
        var fader = FaderRig.Build();
        var group = fader.canvasGroup;

        fader.FadeOut(1f);
        host.StepSeconds(0.5f);
        float reached = group.Alpha;
        // Halfway through a 1 s fade the alpha should be near 0.5; the wide range leaves room for
        // easing and frame steps.
        Assert.InRange(reached, 0.3f, 0.7f);

        fader.FadeIn(0.5f);
        host.Step();
        // One frame into the fade-in, alpha must be lower than before but still above 0.2, so it
        // neither jumped to 1 first nor dropped straight to 0.
        Assert.True(group.Alpha < reached, $"{group.Alpha} after {reached}");
        Assert.True(group.Alpha > 0.2f);
        // The killed fade-out must not pull it back up.
        float last = group.Alpha;
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            // Alpha may only fall from frame to frame; the 1e-6 allows for float rounding.
            Assert.True(group.Alpha <= last + 1e-6f);
            last = group.Alpha;
            if (group.Alpha > 0f) Assert.True(group.SceneObject.ActiveSelf, "the cover stays until the fade-in completes");
        }
        host.StepSeconds(0.2f);
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.SceneObject.ActiveSelf);
    }

    [Fact]
    public void FadeOutAlwaysRestartsFromAClearCover()
    {
        using var host = new HeadlessHost();
        var fader = FaderRig.Build();
        // Starting from alpha 1 makes the reset visible: FadeOut has to drop it to 0 at once,
        // before any frame has run.
        fader.FadeOutImmediate();
        Assert.Equal(1f, fader.canvasGroup.Alpha);

        fader.FadeOut(0.4f);
        Assert.Equal(0f, fader.canvasGroup.Alpha);
        Assert.True(fader.canvasGroup.SceneObject.ActiveSelf);
        host.Step();
        Assert.InRange(fader.canvasGroup.Alpha, 0f, 0.2f);
        host.StepSeconds(0.5f);
        Assert.Equal(1f, fader.canvasGroup.Alpha);
        // Nothing happens when a fade-out ends: the cover stays up.
        Assert.True(fader.canvasGroup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheCoverCatchesTouchesOnlyDuringAFadeIn()
    {
        using var host = new HeadlessHost();
        var fader = FaderRig.Build();
        var image = fader.raycastImage;

        fader.FadeOutImmediate();
        // Even fully opaque, the cover lets touches through after a fade-out; only FadeIn turns
        // the raycast target on.
        Assert.False(image.RaycastTarget);
        Assert.Equal(1f, fader.canvasGroup.Alpha);
        Assert.True(fader.canvasGroup.SceneObject.ActiveSelf);

        fader.FadeIn(0.3f);
        Assert.True(image.RaycastTarget);
        host.StepSeconds(0.1f);
        Assert.True(image.RaycastTarget);
        Assert.True(fader.canvasGroup.SceneObject.ActiveSelf);
        host.StepSeconds(0.3f);
        Assert.False(fader.canvasGroup.SceneObject.ActiveSelf);

        fader.FadeOut(0.3f);
        // FadeOut must clear the flag in the call itself, since no frame has run since then.
        Assert.False(image.RaycastTarget);
        host.StepSeconds(0.5f);
        Assert.False(image.RaycastTarget);

        // SetInteractivity changes the flag directly, without a fade or a frame step.
        fader.SetInteractivity(true);
        Assert.True(image.RaycastTarget);
        fader.SetInteractivity(false);
        Assert.False(image.RaycastTarget);
    }

    [Fact]
    public void TouchesOnAnOpaqueCoverReachTheScreenUnderIt_ButNotDuringAFadeIn()
    {
        using var host = new HeadlessHost();
        // The fixed size makes (270, 480) the exact centre of the screen.
        Screen.Set(540, 960);
        var fader = FaderRig.Build();
        var under = new SceneObject("Under");
        under.AddComponent<Canvas>();
        var button = new SceneObject("Button");
        button.Transform.SetParent(under.Transform, false);
        var rect = button.AddComponent<UIRect>();
        // Anchors from zero to one with no extra size stretch the button over its whole canvas, so
        // the centre point is sure to hit it.
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.One;
        rect.SizeDelta = System.Numerics.Vector2.Zero;
        button.AddComponent<Image>();
        host.Step();
        var centre = new System.Numerics.Vector2(270, 480);

        fader.FadeOutImmediate();
        host.Step();
        // Alpha is 1 here, so the hit on the button shows that the raycast flag decides, not how
        // opaque the cover is.
        Assert.Same(button, EventSystem.Raycast(centre).SceneObject);

        fader.FadeIn(1f);
        host.Step();
        Assert.Same(fader.raycastImage.SceneObject, EventSystem.Raycast(centre).SceneObject);
    }

    [Fact]
    public void AFaderMadeOnDemandBuildsItsOwnBlackCover_AndIsLookedUpAgainAfterASceneChange()
    {
        using var host = new HeadlessHost();
        // No fader has been built yet, so this lookup has to create one together with its canvas
        // group and image.
        var made = UIFader.Instance;
        Assert.Equal("UIFader", made.Name);
        Assert.NotNull(made.canvasGroup);
        Assert.NotNull(made.raycastImage);
        made.FadeOutImmediate();
        Assert.True(made.canvasGroup.SceneObject.ActiveInHierarchy);
        Assert.Equal(Pebblix.Engine.Color.Black, made.raycastImage.Color);

        SceneManager.CreateEmpty("Next");
        var authored = FaderRig.Build();
        host.Step();
        // The fader made earlier belonged to the previous scene, so Instance must return the new
        // scene's fader and not a remembered reference.
        Assert.Same(authored, UIFader.Instance);
    }
}
