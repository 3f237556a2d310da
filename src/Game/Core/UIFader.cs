using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;
using Pebblix.Engine.UI;

namespace Pebblix.Game.Core;

/// <summary>
/// The full-screen cover that hides level swaps and scene changes. The cover's object is active only
/// while it is shown or fading; its alpha is the cover's opacity (1 hides the screen).
/// </summary>
public class UIFader : Component
{
    /// <summary>Sort order of the cover built for a fader that was made on demand: above every screen.</summary>
    public const int FallbackSortOrder = 1000;

    static UIFader _instance;
    public static UIFader Instance => SceneSingleton.Resolve(ref _instance);

    [Required] public CanvasGroup canvasGroup;
    [Required] public Image raycastImage;
    Tween _fadeTween;

    /// <summary>The running fade, if any.</summary>
    public Tween FadeTween => _fadeTween;

    /// <summary>True while the cover is shown or fading.</summary>
    public bool IsCovering => canvasGroup.IsAlive() && canvasGroup.SceneObject.ActiveSelf;

    protected override void Awake()
    {
        // A fader made on demand has nothing to show: give it a plain black cover of its own.
        if (!canvasGroup.IsAlive()) BuildFallbackCover();
        canvasGroup.SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        _fadeTween?.Kill();
        _fadeTween = null;
    }

    /// <summary>Cover fully opaque at once; touches pass through it.</summary>
    public void FadeOutImmediate()
    {
        if (!EnsureCover()) return;
        _fadeTween?.Kill();
        _fadeTween = null;
        canvasGroup.Alpha = 1f;
        canvasGroup.SceneObject.SetActive(true);
        SetInteractivity(false);
    }

    /// <summary>Reveals the scene from the cover's current opacity; the cover goes away when done.</summary>
    public void FadeIn(float time)
    {
        if (!EnsureCover()) return;
        _fadeTween?.Kill();
        var group = canvasGroup;
        _fadeTween = group.TweenAlpha(0f, time).SetEase(Ease.InOutSine)
            .OnComplete(() => { if (group.IsAlive()) group.SceneObject.SetActive(false); });
        SetInteractivity(true);
    }

    /// <summary>Hides the scene, always from a clear cover; touches pass through it.</summary>
    public void FadeOut(float time)
    {
        if (!EnsureCover()) return;
        canvasGroup.Alpha = 0f;
        canvasGroup.SceneObject.SetActive(true);
        _fadeTween?.Kill();
        _fadeTween = canvasGroup.TweenAlpha(1f, time).SetEase(Ease.InOutSine);
        SetInteractivity(false);
    }

    /// <summary>Whether the cover's image catches touches.</summary>
    public void SetInteractivity(bool canInteract)
    {
        if (raycastImage.IsAlive()) raycastImage.RaycastTarget = canInteract;
    }

    bool EnsureCover()
    {
        if (canvasGroup.IsAlive()) return true;
        if (IsDestroyed || SceneObject == null) return false;
        Log.Warning("The screen fader lost its cover; building a plain one");
        BuildFallbackCover();
        return true;
    }

    void BuildFallbackCover()
    {
        // Canvases belong at the root: the fader made on demand is a root object, so it carries the canvas.
        if (GetComponent<Canvas>() == null && GetComponentInParent<Canvas>(true) == null)
            AddComponent<Canvas>().SortOrder = FallbackSortOrder;

        var cover = new SceneObject("Cover", SceneObject.Scene);
        cover.Transform.SetParent(Transform, false);
        var rect = cover.AddComponent<UIRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        canvasGroup = cover.AddComponent<CanvasGroup>();
        raycastImage = cover.AddComponent<Image>();
        raycastImage.Color = Color.Black;
    }
}
