/*
 * Builds tweens from a getter, a setter and an end value or punch, so a property is read and
 * written through the component itself. Each method hands these to the tween engine with the
 * duration wrapped by Motion.Duration, then returns the tween for the caller to keep or chain.
 * Nothing is stored here, and end values are passed on unclamped.
 */
using System.Numerics;
using Pebblix.Engine.Tweens;

namespace Pebblix.Engine.UI;

/// <summary>
/// Tweens on UI components. Each targets the component it changes, so <c>Tweens.Kill(rect)</c> stops it,
/// and it stops quietly once that component is destroyed.
/// </summary>
public static class UITweens
{
    /// <summary>
    /// Writes both axes together, so an X or Y tween running on the same rect would compete with
    /// it.
    /// </summary>
    public static Tween TweenAnchoredPosition(this UIRect rect, Vector2 end, float duration)
        => Tweens.Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, Tweens.Motion.Duration(duration)).SetTarget(rect);

    /// <summary>
    /// Reads X out of the full position but writes through AnchoredX, so no stale Y captured here
    /// is written back.
    /// </summary>
    public static Tween TweenAnchoredPositionX(this UIRect rect, float end, float duration)
        => Tweens.Tweens.To(() => rect.AnchoredPosition.X, x => rect.AnchoredX = x, end, Tweens.Motion.Duration(duration)).SetTarget(rect);

    public static Tween TweenAnchoredPositionY(this UIRect rect, float end, float duration)
        => Tweens.Tweens.To(() => rect.AnchoredPosition.Y, y => rect.AnchoredY = y, end, Tweens.Motion.Duration(duration)).SetTarget(rect);

    public static Tween TweenSizeDelta(this UIRect rect, Vector2 end, float duration)
        => Tweens.Tweens.To(() => rect.SizeDelta, v => rect.SizeDelta = v, end, Tweens.Motion.Duration(duration)).SetTarget(rect);

    /// <summary>The width, whatever the anchors (the height stays).</summary>
    public static Tween TweenWidth(this UIRect rect, float end, float duration)
        => Tweens.Tweens.To(() => rect.Width, rect.SetWidth, end, Tweens.Motion.Duration(duration)).SetTarget(rect);

    /// <summary>
    /// Takes a punch vector where the other methods take an end position.
    /// </summary>
    public static Tween PunchAnchoredPosition(this UIRect rect, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tweens.Tweens.Punch(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, punch, Tweens.Motion.Duration(duration), vibrato, elasticity).SetTarget(rect);

    /// <summary>
    /// Groups multiply down the hierarchy when drawn: 0.5 inside a parent at 0.5 draws at 0.25,
    /// unless IgnoreParentGroups is set. At 0 the subtree is still laid out but not drawn.
    /// </summary>
    public static Tween TweenAlpha(this CanvasGroup group, float end, float duration)
        => Tweens.Tweens.To(() => group.Alpha, a => group.Alpha = a, end, Tweens.Motion.Duration(duration)).SetTarget(group);

    /// <summary>
    /// Writes alpha as well, so it competes with TweenAlpha on the same graphic.
    /// </summary>
    public static Tween TweenColor(this Graphic graphic, Color end, float duration)
        => Tweens.Tweens.To(() => graphic.Color, c => graphic.Color = c, end, Tweens.Motion.Duration(duration)).SetTarget(graphic);

    /// <summary>The colour's alpha alone; the colour channels stay.</summary>
    public static Tween TweenAlpha(this Graphic graphic, float end, float duration)
        => Tweens.Tweens.To(() => graphic.Color.A, a => graphic.Color = graphic.Color.WithAlpha(a), end, Tweens.Motion.Duration(duration)).SetTarget(graphic);

    public static Tween TweenFillAmount(this Image image, float end, float duration)
        => Tweens.Tweens.To(() => image.FillAmount, f => image.FillAmount = f, end, Tweens.Motion.Duration(duration)).SetTarget(image);

    /// <summary>
    /// Goes through the Value setter, so whatever that setter does happens during the tween too.
    /// </summary>
    public static Tween TweenValue(this Slider slider, float end, float duration)
        => Tweens.Tweens.To(() => slider.Value, v => slider.Value = v, end, Tweens.Motion.Duration(duration)).SetTarget(slider);
}
