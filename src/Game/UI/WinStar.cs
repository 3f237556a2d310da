/*
 * Start stores the authored position as the landing place, and every flight ends there at scale 1.
 * Start and each press both go through StartIn, which keeps at most one InAnim pending. InAnim
 * waits a second, then jumps the star to its offset start and tweens position and scale back.
 */
using System.Collections;
using System.Numerics;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Input;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;
using Pebblix.Engine.UI;
using Pebblix.Engine.Content;

namespace Pebblix.Game.UI;

/// <summary>A star that flies into its place by itself, and again on every new touch (a decoration).</summary>
public class WinStar : Component
{
    public Vector2 moveDir = new(0f, 1f);
    public float moveAmount = 0.3f;
    public float scaleAmount = 1.5f;
    public AnimationCurve posAnimCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve scaleAnimCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    [Range(0, 60)] public float posAnimDur = 0.7f;
    [Range(0, 60)] public float scaleAnimDur = 0.7f;
    public Vector2 _finalPosition;
    public UIRect rectTransform;

    Tween _posTween, _scaleTween;
    Routine _routine;

    protected override void Start()
    {
        if (!rectTransform.IsAlive()) rectTransform = GetComponent<UIRect>();
        if (rectTransform == null) return;
        _finalPosition = rectTransform.AnchoredPosition;
        StartIn();
    }

    protected override void Update()
    {
        if (rectTransform.IsAlive() && Input.GetMouseButtonDown(0)) StartIn();
    }

    protected override void OnDestroy() { _posTween?.Kill(); _scaleTween?.Kill(); }

    void StartIn()
    {
        // A press during the wait starts the second over; tweens already running go on until
        // InAnim replaces them.
        if (_routine != null) StopRoutine(_routine);
        _routine = StartRoutine(InAnim());
    }

    IEnumerator InAnim()
    {
        yield return Wait.Seconds(1f);
        // With the default fields this is 0.3 * 1000 = 300 units along +Y from the landing place.
        rectTransform.AnchoredPosition = _finalPosition + moveDir * moveAmount * 1000f;
        _posTween?.Kill();
        _posTween = rectTransform.TweenAnchoredPosition(_finalPosition, posAnimDur).SetEase(posAnimCurve);
        Transform.LocalScale = new Vector3(scaleAmount);
        _scaleTween?.Kill();
        _scaleTween = Transform.TweenScale(1f, scaleAnimDur).SetEase(scaleAnimCurve);
        // Cleared at the end so that StartIn stops only a routine that is still waiting.
        _routine = null;
    }
}
