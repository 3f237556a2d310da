/*
 * Plays a page button's switch between selected and resting in 0.1 second tweens, remembering the
 * last state so that a repeated call with the same state does nothing.
 */
using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;
using Pebblix.Engine.UI;

namespace Pebblix.Game.UI;

/// <summary>A page button of the bottom bar: the selected one lifts its icon and shows its label.</summary>
public class BottomUIButton : Component
{
    [Required] public Image buttonImage;
    [Required] public Text text;
    /// <summary>
    /// Starts true so that the DoAnimation(false) in Awake is not skipped and brings the button to
    /// rest.
    /// </summary>
    public bool lastState = true;

    protected override void Awake() => DoAnimation(false);

    public void DoAnimation(bool shouldExpand)
    {
        if (shouldExpand == lastState) return;
        lastState = shouldExpand;
        Tweens.Kill(text);
        text.TweenAlpha(shouldExpand ? 1f : 0f, 0.1f);
        var t = buttonImage.Transform;
        Tweens.Kill(t);
        t.TweenScale(shouldExpand ? 1.1f : 1f, 0.1f).SetEase(Ease.OutCubic);
        t.TweenLocalPosition(shouldExpand ? new Vector3(0f, 40f, 0f) : Vector3.Zero, 0.1f).SetEase(Ease.OutCubic);
    }
}
