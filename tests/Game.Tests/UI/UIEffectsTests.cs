/*
 * Drives the UI animation components through a UIKit canvas in the headless host and checks the
 * poses, vertices and colours they leave behind. Each test builds its own UIKit, adds elements
 * through the Icon and MakeText helpers or UIKit.Rect, triggers an effect, steps the host clock
 * and reads the result. Tweened effects need those steps; OutInmediate, DoTextWarp and UpdateTexts
 * are checked straight after the call.
 */
using System.Numerics;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;
using Pebblix.Engine.UI;
using Pebblix.Game.UI;

namespace Pebblix.Game.Tests.UI;

public class UIEffectsTests
{
    /// <summary>
    /// The CanvasGroup goes on before IconAnimation because the tests read the fade through
    /// icon.canvasGroup, and canvasRef is set before any animation method can run.
    /// </summary>
    static IconAnimation Icon(UIKit kit, Vector2 pos, bool active = true)
    {
        var r = UIKit.Rect("Icon", kit.Canvas.Transform, pos, new Vector2(120, 120), active);
        r.SceneObject.AddComponent<CanvasGroup>();
        r.SceneObject.AddComponent<Image>();
        var icon = r.SceneObject.AddComponent<IconAnimation>();
        icon.canvasRef = kit.Canvas;
        return icon;
    }

    /// <summary>
    /// Home (300, 400) has length 500, so its direction is (0.6, 0.8) and the hidden pose lies 370
    /// further out, at (522, 696). _initialPos must still hold home, not the hidden position.
    /// </summary>
    [Fact]
    public void HiddenPoseLiesAwayFromTheCentreEnlargedAndTransparent()
    {
        using var kit = new UIKit();
        var icon = Icon(kit, new Vector2(300, 400));
        icon.OutInmediate();
        var dir = Vector2.Normalize(new Vector2(300, 400));
        var rect = icon.rectTransform;
        Assert.Equal(new Vector2(300, 400) + dir * 370f, rect.AnchoredPosition);
        Assert.Equal(new Vector3(1.6f), icon.Transform.LocalScale);
        Assert.Equal(0f, icon.canvasGroup.Alpha);
        Assert.Equal(new Vector2(300, 400), icon._initialPos);
    }

    /// <summary>
    /// Home (-200, 0) points left, so the hidden pose is at x = -200 - 370 = -570.
    /// </summary>
    [Fact]
    public void InAnimationBringsTheElementHomeFromWhereverItIs()
    {
        using var kit = new UIKit();
        var icon = Icon(kit, new Vector2(-200, 0));
        icon.OutInmediate();
        icon.DoInAnim(false);
        // A single step leaves the tween barely begun, so x is still left of home.
        kit.Host.Step();
        Assert.True(icon.rectTransform.AnchoredX < -200f, "starts from the hidden pose");
        kit.Host.StepSeconds(0.8f);
        Assert.Equal(new Vector2(-200, 0), icon.rectTransform.AnchoredPosition);
        Assert.Equal(Vector3.One, icon.Transform.LocalScale);
        Assert.Equal(1f, icon.canvasGroup.Alpha);

        // Forced, it jumps to the hidden pose first even when at home.
        icon.DoInAnim(true);
        // No step comes between the call and this check, so the jump to -570 must happen inside
        // DoInAnim itself.
        Assert.Equal(-200f - 370f, icon.rectTransform.AnchoredX, 2);
        kit.Host.StepSeconds(0.8f);
        Assert.Equal(-200f, icon.rectTransform.AnchoredX, 2);
    }

    [Fact]
    public void OutAnimationOfAnInactiveElementDoesNothingAndHomeIsRecordedOnce()
    {
        using var kit = new UIKit();
        var icon = Icon(kit, new Vector2(100, -300), active: false);
        icon.DoOutAnim();
        // The call on an inactive element must return before it records a home position.
        Assert.False(icon.ValuesCached());

        icon.SceneObject.SetActive(true);
        // Now active, the element has (100, -300) recorded as home by this call.
        icon.DoOutAnim();
        kit.Host.StepSeconds(1.1f);
        Assert.True(icon.SceneObject.ActiveSelf, "the element stays active");
        Assert.Equal(0f, icon.canvasGroup.Alpha);
        // Moved by hand since; home stays where it was first animated.
        icon.rectTransform.AnchoredPosition = new Vector2(0, 0);
        // Starts from (0, 0) yet must land on the recorded home, which proves the position set by
        // hand was not taken as a new one.
        icon.DoInAnim(false);
        kit.Host.StepSeconds(0.8f);
        Assert.Equal(new Vector2(100, -300), icon.rectTransform.AnchoredPosition);
    }

    [Fact]
    public void WithoutTheCurvesTheInAnimationUsesItsEase()
    {
        using var kit = new UIKit();
        var icon = Icon(kit, new Vector2(0, 500));
        icon.useInAnimCurve = false;
        icon.inEase = Ease.Linear;
        // With a one-second linear move from y = 870 to 500, half a second gives 685; the check
        // accepts 677 to 693.
        icon.inPosTime = 1f;
        icon.OutInmediate();
        icon.DoInAnim(false);
        kit.Host.StepSeconds(0.5f);
        // Linear: half way after half the time (within a frame).
        Assert.InRange(icon.rectTransform.AnchoredY, 500f + 370f * 0.5f - 8f, 500f + 370f * 0.5f + 8f);
    }

    /// <summary>
    /// Wrapping is off so the text stays on one line, which the warp test relies on when it
    /// measures each letter as a fraction of the whole width.
    /// </summary>
    static Text MakeText(UIKit kit, string value)
    {
        var r = UIKit.Rect("Text", kit.Canvas.Transform, Vector2.Zero, new Vector2(1000, 200));
        var t = r.SceneObject.AddComponent<Text>();
        t.FontSize = 100;
        t.WordWrap = false;
        t.Value = value;
        return t;
    }

    [Fact]
    public void DefaultWarpRaisesTheQuartersAndLeavesEndsAndMiddle()
    {
        using var kit = new UIKit();
        var text = MakeText(kit, "ABCDEFGHI");
        var warp = text.SceneObject.AddComponent<WarpText>();
        var g = text.Geometry;
        // Copied to an array because g.Vertices is read again after the warp and must be compared
        // with the flat layout.
        var before = g.Vertices.Take(g.VertexCount).ToArray();
        warp.DoTextWarp();
        float minX = g.Bounds.XMin, width = g.Bounds.Width;
        int checkedChars = 0;
        foreach (var c in g.CharacterSpan)
        {
            if (!c.IsVisible) continue;
            int v = c.VertexIndex;
            // Vertices v and v + 2 are opposite corners, so their mean X is the letter's centre;
            // the anchor sits there on the baseline.
            var anchor = new Vector2((before[v].X + before[v + 2].X) * 0.5f, c.Baseline);
            // Position along the line from 0 to 1, the input of the warp curve.
            float x = (anchor.X - minX) / width;
            // The character turned about its anchor and rose: recover where the anchor went.
            var edgeBefore = before[v + 3] - before[v];
            var edgeAfter = g.Vertices[v + 3] - g.Vertices[v];
            // The edge from v to v + 3 gives the letter's tilt; the change in its angle is the
            // rotation the warp applied.
            float angle = MathF.Atan2(edgeAfter.Y, edgeAfter.X) - MathF.Atan2(edgeBefore.Y, edgeBefore.X);
            var turned = Vector2.Transform(before[v] - anchor, Matrix3x2.CreateRotation(angle));
            // A warped corner equals the moved anchor plus the rotated corner offset, so
            // subtracting the offset leaves the anchor alone. It must keep its X and rise by the
            // curve value times 10.
            var anchorAfter = g.Vertices[v] - turned;
            Assert.Equal(anchor.X, anchorAfter.X, 1);
            Assert.Equal(warp.vertexCurve.Evaluate(x) * 10f, anchorAfter.Y - anchor.Y, 1);
            checkedChars++;
        }
        // Guards against the loop passing because it skipped letters.
        Assert.Equal(9, checkedChars);
        // A nine-letter line: E sits in the middle (on the baseline), the quarters near C and G rise most.
        Assert.Equal(20f, warp.vertexCurve.Evaluate(0.25f) * 10f, 3);
        Assert.Equal(0f, warp.vertexCurve.Evaluate(0.5f) * 10f, 3);
    }

    [Fact]
    public void AppearEffectRisesFromTheMiddleOutAndEndsAtRest()
    {
        using var kit = new UIKit();
        var text = MakeText(kit, "ABCDEFG");
        var appear = text.SceneObject.AddComponent<TextAppearAnim>();
        Assert.Equal(0f, text.Color.A); // invisible until it runs
        appear.DoAnimation();
        // Stops part way through the effect, while the letters are at different stages.
        kit.Host.StepSeconds(0.35f);
        var g = text.Geometry;
        // Height of a letter's first vertex above its resting place in SourceVertices; zero means
        // at rest.
        float Lift(int i)
        {
            int v = g.Characters[i].VertexIndex;
            return g.Vertices[v].Y - g.SourceVertices[v].Y;
        }
        float Alpha(int i) => g.Colors[g.Characters[i].VertexIndex].A;
        // The middle letter is further along its rise than the outer ones.
        Assert.True(Lift(3) > Lift(0), $"middle {Lift(3)} ahead of the first {Lift(0)}");
        Assert.True(Alpha(3) >= Alpha(0));
        kit.Host.StepSeconds(2.5f);
        for (int i = 0; i < 7; i++) Assert.Equal(0f, Lift(i), 3);
        Assert.Equal(1f, text.Color.A, 3);

        // An empty text ends at once.
        var empty = MakeText(kit, "").SceneObject.AddComponent<TextAppearAnim>();
        // Started directly to get the routine handle; with no letters it must finish without a
        // single host step.
        var routine = empty.StartRoutine(empty.DoAnimationCR());
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void MultipleTextWritesEveryLayer()
    {
        using var kit = new UIKit();
        var root = UIKit.Rect("Headline", kit.Canvas.Transform, Vector2.Zero, new Vector2(1000, 200));
        var a = UIKit.Rect("A", root.Transform, Vector2.Zero, new Vector2(1000, 200)).SceneObject.AddComponent<Text>();
        var b = UIKit.Rect("B", root.Transform, Vector2.Zero, new Vector2(1000, 200)).SceneObject.AddComponent<Text>();
        var multi = root.SceneObject.AddComponent<MultipleText>();
        // Set before UpdateTexts so that the two child texts, added by hand above, are picked up.
        multi.b_RefreshChildTexts = true;
        multi.text = "AWESOME!";
        multi.UpdateTexts();
        Assert.Equal("AWESOME!", a.Value);
        Assert.Equal("AWESOME!", b.Value);
        // All eight characters, the exclamation mark included, must reach the layer's geometry.
        Assert.Equal(8, a.Geometry.VisibleCount);
    }

    [Fact]
    public void ButtonWithoutInteractionShowsNoPressFeedback()
    {
        using var kit = new UIKit();
        var r = UIKit.Rect("Button", kit.Canvas.Transform, Vector2.Zero, new Vector2(400, 200));
        r.SceneObject.AddComponent<Image>().RaycastTarget = true;
        var button = r.SceneObject.AddComponent<Button>();
        r.SceneObject.AddComponent<ButtonAnim>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        kit.Host.Step();
        // Middle of the 540 by 960 screen, where the button lies.
        var centre = new Vector2(270, 480);

        kit.Host.Input.Down(0, centre);
        kit.Host.StepSeconds(0.2f);
        Assert.Equal(0.85f, r.Transform.LocalScale.X, 2); // shrinks while pressed
        kit.Host.Input.Up(0);
        // The pop is brief, so the largest scale is tracked frame by frame; by the last frame the
        // button must be back at 1.
        float peak = 0f;
        for (int i = 0; i < 18; i++) { kit.Host.Step(); peak = MathF.Max(peak, r.Transform.LocalScale.X); }
        Assert.Equal(1, clicks);
        Assert.True(peak > 1.05f, $"the click pops past its size ({peak})");
        Assert.Equal(1f, r.Transform.LocalScale.X, 2);

        // The same press and release must now leave the scale at 1 both while held and afterwards.
        button.Interactable = false;
        kit.Host.Input.Down(0, centre);
        kit.Host.StepSeconds(0.2f);
        Assert.Equal(1f, r.Transform.LocalScale.X, 3);
        kit.Host.Input.Up(0);
        kit.Host.StepSeconds(0.3f);
        Assert.Equal(1f, r.Transform.LocalScale.X, 3);
    }
}
