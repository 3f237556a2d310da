using System.Collections;
using System.Numerics;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;
using Pebblix.Engine.UI;

namespace Pebblix.Game.UI;

/// <summary>
/// Brings an icon or button onto the screen and takes it away again: it arrives gliding in from a point
/// pushed away from the screen centre, shrinking to its size and fading in, and leaves the same way.
/// The place and scale the element has when it is first animated stay its home for good.
/// </summary>
public class IconAnimation : Component
{
    public CanvasGroup canvasGroup;
    public UIRect rectTransform;
    public Camera _camera;
    public Canvas canvasRef;
    public AnimationCurvesLibrary curves;

    public float inPosTime = 0.7f, inScaleTime = 0.7f, inFadeTime = 0.5f;
    public float inDelay;
    public bool useInAnimCurve = true;
    public Ease inEase = Ease.OutBack;

    public float outPosTime = 1f, outScaleTime = 1f, outFadeTime = 1f;
    public float outDelay;
    public float outDistance = 0.37f;
    public float outScale = 1.6f;
    public bool useOutAnimCurve = true;
    public Ease outEase = Ease.InCubic;

    public Vector2 _initialPos;
    public Vector3 _initialScale;
    public Vector2 outDir;

    Tween _posTween, _scaleTween, _fadeTween;
    Routine _routine;

    public Camera Camera => _camera.IsAlive() ? _camera : Camera.Main;

    /// <summary>The canvas set on the element, else the UI manager's, else the element's own.</summary>
    public Canvas Canvas
    {
        get
        {
            if (canvasRef.IsAlive()) return canvasRef;
            var main = UIManager.MainCanvas;
            if (main.IsAlive()) return main;
            return Rect?.Canvas;
        }
    }

    UIRect Rect => rectTransform.IsAlive() ? rectTransform : rectTransform = GetComponent<UIRect>();

    CanvasGroup Group
    {
        get
        {
            if (canvasGroup.IsAlive()) return canvasGroup;
            canvasGroup = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
            return canvasGroup;
        }
    }

    AnimationCurvesLibrary Curves => AnimationCurvesLibrary.Or(curves);

    protected override void Awake()
    {
        _ = Rect;
        _ = Group;
    }

    protected override void OnDestroy() => KillTweens();

    public bool ValuesCached() => _initialScale != Vector3.Zero;

    public void CacheStartValues()
    {
        if (ValuesCached() || Rect == null) return;
        _initialPos = Rect.AnchoredPosition;
        _initialScale = Transform.LocalScale;
    }

    /// <summary>Unit vector from the canvas centre towards the element (canvas units, y up).</summary>
    public Vector2 CalculateDirToCenter(UIRect rect)
    {
        var canvas = Canvas;
        if (!canvas.IsAlive())
        {
            Log.Info("Canvas ref is null");
            return Vector2.Zero;
        }
        if (rect == null) return Vector2.UnitY;
        // The canvas is drawn over the whole screen, so a UI object's world position already is its
        // point on the canvas; no camera is needed to find it.
        var p = rect.Transform.Position;
        var s = canvas.Size;
        var d = new Vector2(p.X - s.X * 0.5f, p.Y - s.Y * 0.5f);
        return d.LengthSquared() < 1e-6f ? Vector2.UnitY : Vector2.Normalize(d);
    }

    Vector2 HiddenPos => _initialPos + outDir * outDistance * 1000f;
    Vector3 HiddenScale => _initialScale * outScale;

    void JumpToHidden()
    {
        Rect.AnchoredPosition = HiddenPos;
        Transform.LocalScale = HiddenScale;
        Group.Alpha = 0f;
    }

    // A hidden or leaving element must not catch touches: an invisible button would still be pressed.
    void SetTouchable(bool on) => Group.BlocksRaycasts = on;

    /// <summary>Puts the element in its hidden pose at once.</summary>
    public void OutInmediate()
    {
        if (Rect == null) return;
        CacheStartValues();
        StopRunning();
        outDir = CalculateDirToCenter(Rect);
        JumpToHidden();
        SetTouchable(false);
    }

    /// <summary>Activates the element and brings it home; with <paramref name="forceStart"/> it starts from the hidden pose.</summary>
    public void DoInAnim(bool forceStart)
    {
        if (Rect == null) return;
        SceneObject.SetActive(true);
        CacheStartValues();
        StopRunning();
        SetTouchable(true);
        if (!SceneObject.ActiveInHierarchy)
        {
            // Under an inactive parent: arrive at home so it shows correctly once the parent appears.
            Rect.AnchoredPosition = _initialPos;
            Transform.LocalScale = _initialScale;
            Group.Alpha = 1f;
            return;
        }
        _routine = StartRoutine(InRoutine(forceStart));
    }

    /// <summary>Sends the element away from the screen centre, enlarged and transparent; only while it is active.</summary>
    public void DoOutAnim()
    {
        if (Rect == null || !SceneObject.ActiveInHierarchy) return;
        CacheStartValues();
        StopRunning();
        SetTouchable(false);
        _routine = StartRoutine(OutRoutine());
    }

    IEnumerator InRoutine(bool forceStart)
    {
        if (inDelay > 0f) yield return Wait.Seconds(inDelay);
        if (forceStart)
        {
            outDir = CalculateDirToCenter(Rect);
            JumpToHidden();
        }
        var lib = Curves;
        _posTween?.Kill();
        _posTween = Eased(Rect.TweenAnchoredPosition(_initialPos, inPosTime), useInAnimCurve, lib.uiIconPosIn, inEase);
        _scaleTween?.Kill();
        _scaleTween = Eased(Transform.TweenScale(_initialScale, inScaleTime), useInAnimCurve, lib.uiIconScaleIn, inEase);
        _fadeTween?.Kill();
        _fadeTween = Eased(Group.TweenAlpha(1f, inFadeTime), useInAnimCurve, lib.uiIconFadeIn, inEase);
    }

    IEnumerator OutRoutine()
    {
        if (outDelay > 0f) yield return Wait.Seconds(outDelay);
        outDir = CalculateDirToCenter(Rect);
        var lib = Curves;
        _posTween?.Kill();
        _posTween = Eased(Rect.TweenAnchoredPosition(HiddenPos, outPosTime), useOutAnimCurve, lib.uiIconPosOut, outEase);
        _scaleTween?.Kill();
        _scaleTween = Eased(Transform.TweenScale(HiddenScale, outScaleTime), useOutAnimCurve, lib.uiIconScaleOut, outEase);
        _fadeTween?.Kill();
        _fadeTween = Eased(Group.TweenAlpha(0f, outFadeTime), useOutAnimCurve, lib.uiIconFadeOut, outEase);
    }

    static Tween Eased(Tween t, bool useCurve, AnimationCurve curve, Ease ease)
        => useCurve && curve != null && curve.Length > 0 ? t.SetEase(curve) : t.SetEase(ease);

    // A new animation replaces the old one's pending start as well as its tweens.
    void StopRunning()
    {
        if (_routine != null) { StopRoutine(_routine); _routine = null; }
    }

    void KillTweens()
    {
        _posTween?.Kill(); _scaleTween?.Kill(); _fadeTween?.Kill();
        _posTween = _scaleTween = _fadeTween = null;
    }

    /// <summary>True while any of its three tweens runs.</summary>
    public bool IsAnimating => (_posTween?.IsPlaying ?? false) || (_scaleTween?.IsPlaying ?? false) || (_fadeTween?.IsPlaying ?? false);
}
