/*
 * Builds small UI trees in code, steps the headless host, then reads the draw commands that step
 * left in the static UIDrawList. Overlay holds ordinary canvases, and BeforeWorld those that ask
 * to be drawn before the world. A changed property shows in the list only after the next Step, so
 * the drawing tests alternate change, step and assert. Expected numbers follow from the kit's
 * default 540 x 960 screen over a 1080 x 1920 canvas, where one canvas unit is half a pixel. The
 * last test leaves the draw list alone and checks tweens on UI components by reading their
 * properties after timed steps.
 */
using System.Numerics;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;
using Pebblix.Engine.UI;

namespace Pebblix.Engine.Tests.UI;

public class UIDrawListTests
{
    /// <summary>
    /// Single makes this an assertion too: it throws if the object drew no quad, or more than one.
    /// The kind is tested first, so clip commands are skipped before their Source is read.
    /// </summary>
    static UIDrawCommand QuadOf(string name)
        => UIDrawList.Overlay.Commands.Single(c => c.Kind == UIDrawKind.Quad && c.Source.Name == name);

    [Fact]
    public void CanvasGroupAlphaMultipliesDownTheTree()
    {
        using var kit = new UITestKit();
        var outer = UITestKit.Centered("outer", kit.Canvas.Transform, Vector2.Zero, new(800, 800));
        UITestKit.With<CanvasGroup>(outer).Alpha = 0.5f;
        var inner = UITestKit.Centered("inner", outer.Transform, Vector2.Zero, new(400, 400));
        var innerGroup = UITestKit.With<CanvasGroup>(inner);
        innerGroup.Alpha = 0.5f;
        var image = UITestKit.With<Image>(UITestKit.Centered("image", inner.Transform, Vector2.Zero, new(100, 100)));
        image.Color = new Color(1, 0, 0, 0.8f);
        // Nested groups multiply: 0.5 * 0.5 = 0.25. The image's own colour is not part of this
        // value.
        Assert.Equal(0.25f, CanvasGroup.GetEffectiveAlpha(image.SceneObject));

        kit.Host.Step();
        // The group alpha scales the colour's alpha, 0.25 * 0.8 = 0.2, and leaves red at 1, so the
        // colour is not premultiplied here.
        Assert.Equal(0.2f, QuadOf("image").Color.A, 4);
        Assert.Equal(1f, QuadOf("image").Color.R);

        // The outer 0.5 drops out, leaving 0.5 * 0.8 = 0.4.
        innerGroup.IgnoreParentGroups = true;
        kit.Host.Step();
        Assert.Equal(0.4f, QuadOf("image").Color.A, 4);

        innerGroup.Alpha = 0f;
        kit.Host.Step();
        // At zero alpha the quad is left out of the list rather than sent fully transparent, so
        // QuadOf would throw here.
        Assert.DoesNotContain(UIDrawList.Overlay.Commands, c => c.Source?.Name == "image");
    }

    [Fact]
    public void CommandsFollowSceneOrderAndCanvasesTheirLists()
    {
        using var kit = new UITestKit();
        var a = UITestKit.With<Image>(UITestKit.Centered("a", kit.Canvas.Transform, Vector2.Zero, new(100, 100)));
        UITestKit.With<Image>(UITestKit.Centered("a1", a.Transform, Vector2.Zero, new(50, 50)));
        UITestKit.With<Image>(UITestKit.Centered("b", kit.Canvas.Transform, Vector2.Zero, new(100, 100)));
        // A second canvas in the same scene. Its image must land in BeforeWorld and stay out of
        // the overlay list checked below.
        var backdrop = new SceneObject("Canvas Before Meshes").AddComponent<Canvas>();
        backdrop.DrawBeforeWorld = true;
        UITestKit.With<Image>(UITestKit.Centered("back", backdrop.Transform, Vector2.Zero, new(100, 100)));
        var hidden = UITestKit.With<Image>(UITestKit.Centered("hidden", kit.Canvas.Transform, Vector2.Zero, new(100, 100)));
        hidden.SceneObject.SetActive(false);

        kit.Host.Step();
        // Depth first: a parent comes before its children, and a whole subtree before the next
        // sibling. The inactive image adds nothing.
        Assert.Equal(new[] { "a", "a1", "b" }, UIDrawList.Overlay.Commands.Select(c => c.Source.Name));
        Assert.Equal("back", Assert.Single(UIDrawList.BeforeWorld.Commands).Source.Name);

        // The child travels with its parent, so a1 still follows a directly and both now draw over
        // b.
        a.Transform.SetAsLastSibling();
        kit.Host.Step();
        Assert.Equal(new[] { "b", "a", "a1" }, UIDrawList.Overlay.Commands.Select(c => c.Source.Name));
    }

    [Fact]
    public void QuadsArriveInScreenPixelsWithFillsRotationAndClips()
    {
        using var kit = new UITestKit();
        var viewport = UITestKit.Centered("viewport", kit.Canvas.Transform, Vector2.Zero, new(400, 400));
        // The mask brackets its children's quads with a push and a pop. The viewport has no
        // graphic, so it adds no quad of its own.
        UITestKit.With<RectMask>(viewport);
        var bar = UITestKit.With<Image>(UITestKit.Centered("bar", viewport.Transform, Vector2.Zero, new(200, 100)));
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.25f;
        bar.Sprite = "ui/bar";
        bar.CornerRadius = 10f;
        kit.Host.Step();

        var cmds = UIDrawList.Overlay.Commands;
        Assert.Equal(new[] { UIDrawKind.PushClip, UIDrawKind.Quad, UIDrawKind.PopClip }, cmds.Select(c => c.Kind));
        Assert.Equal(new Rect(170, 380, 200, 200), cmds[0].ClipRect); // 400 units at half scale around (270, 480)
        Assert.False(cmds[2].HasClip);
        var q = cmds[1];
        // A quarter of the 200-unit bar from the left: 25 pixels wide starting at 270 - 50.
        Assert.Equal(new Vector2(220, 455), q.BottomLeft);
        // The fill cuts only the width: 100 units at half scale still span 455 to 505 in height.
        // The UV range shrinks with the quad, so the sprite is cropped, not squeezed.
        Assert.Equal(new Vector2(245, 505), q.TopRight);
        Assert.Equal(0.25f, q.UvMax.X);
        Assert.Equal("ui/bar", q.Sprite);
        // The radius is scaled to pixels as well: 10 units become 5.
        Assert.Equal(5f, q.CornerRadius);

        // Back to the full 100 x 50 pixel quad. Its bottom-left corner lies (-50, -25) from the
        // centre; a quarter turn counter-clockwise makes that (25, -50), giving (295, 430).
        bar.Type = ImageType.Simple;
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        kit.Host.Step();
        q = QuadOf("bar");
        Assert.Equal(295f, q.BottomLeft.X, 3); // turned a quarter: the bottom-left corner swings to the right
        Assert.Equal(430f, q.BottomLeft.Y, 3);
    }

    [Fact]
    public void APressedButtonIsTintedAndADisabledOneGreyed()
    {
        using var kit = new UITestKit();
        var r = UITestKit.Centered("button", kit.Canvas.Transform, Vector2.Zero, new(200, 100));
        var image = UITestKit.With<Image>(r);
        var button = UITestKit.With<Button>(r);
        kit.Host.Step();
        // The image is plain white, so the quad's colour equals the button's tint exactly in the
        // checks that follow.
        Assert.Equal(Color.White, QuadOf("button").Color);
        kit.Down(new Vector2(270, 480)); kit.Host.Step();
        Assert.Equal(button.PressedColor, QuadOf("button").Color);
        kit.Up(); kit.Host.Step();
        Assert.Equal(Color.White, QuadOf("button").Color);
        button.Interactable = false;
        kit.Host.Step();
        Assert.Equal(button.DisabledColor, QuadOf("button").Color);
        _ = image;
    }

    [Fact]
    public void UITweensMoveFadeAndStopWithTheirComponent()
    {
        using var kit = new UITestKit();
        var r = UITestKit.Centered("r", kit.Canvas.Transform, Vector2.Zero, new(100, 100));
        var group = UITestKit.With<CanvasGroup>(r);
        var image = UITestKit.With<Image>(r);
        image.Type = ImageType.Filled;

        // Linear easing makes the midpoint predictable: after 0.25 s of 0.5 s, Y is near -136.5
        // and alpha near 0.5. The ranges leave room for frame rounding.
        r.TweenAnchoredPositionY(-273f, 0.5f).SetEase(Ease.Linear);
        group.TweenAlpha(0f, 0.5f).SetEase(Ease.Linear);
        image.TweenFillAmount(0f, 1f).SetEase(Ease.Linear);
        kit.Host.StepSeconds(0.25f);
        Assert.InRange(r.AnchoredPosition.Y, -140f, -130f);
        Assert.InRange(group.Alpha, 0.45f, 0.55f);
        kit.Host.StepSeconds(0.3f);
        // 0.55 s have now passed, so both half-second tweens must have ended on their exact
        // targets. The one-second fill tween is still running, which gives Kill something to stop.
        Assert.Equal(-273f, r.AnchoredPosition.Y, 3);
        Assert.Equal(0f, group.Alpha);

        // The full name is needed: inside Pebblix.Engine.Tests.UI, plain Tweens resolves to the
        // namespace Pebblix.Engine.Tweens before the class of the same name.
        Pebblix.Engine.Tweens.Tweens.Kill(image);
        float fill = image.FillAmount;
        kit.Host.StepSeconds(0.2f);
        Assert.Equal(fill, image.FillAmount);

        // This tween lasts 1 s but only 0.5 s are played, so the final check can pass only if the
        // tween was dropped with its target, not because it ran out.
        image.TweenColor(Color.Red, 1f);
        SceneObject.Destroy(r.SceneObject);
        kit.Host.StepSeconds(0.5f); // no error once the target is gone
        Assert.False(Pebblix.Engine.Tweens.Tweens.IsTweening(image));
    }
}
