using System.Collections;
using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.Audio;
using Pebblix.Engine.Content;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;
using Pebblix.Engine.UI;
using Pebblix.Game.Core;
using Pebblix.Game.Economy;
using Pebblix.Game.Services;

namespace Pebblix.Game.UI;

/// <summary>
/// Sequences the screens around a level: the start screen (pages, bottom bar, counters), the start
/// animation in which one heart flies from the counter into the level and is spent, the in-level
/// controls, the win screen or the game-over panel, and the start screen again for the next level.
/// It follows the game manager's phase of play (the tap's animation on Starting, the win screen on
/// Ending and Won, the game-over panel on Lost, the controls going out on Swapping); the game manager
/// still picks which start screen comes back after a swap, since the phase does not say which route led there.
/// </summary>
public class UIManager : Component
{
    /// <summary>Seconds the heart flies from the counter into the level.</summary>
    public const float HeartFlightTime = 1.2f;
    public static readonly Vector2 BottomBarShown = Vector2.Zero;
    public static readonly Vector2 BottomBarHidden = new(0f, -273f);

    [Required] public UIRect bottomUIRectTransform;
    [Required] public CanvasGroup horizontalScrollSnapCanvasGroup;
    [Required] public GamePageController gamePageController;
    /// <summary>The shop page; read by the shop's power-up buttons.</summary>
    [Required] public Economy.ShopPageController shopPageController;
    [Required] public GameUIController gameUIController;
    public WinUIController winUIController;
    [Required] public WinUIController winUITemplate;
    [Required] public TopResourcesController topResources;
    public UIRect heartRT;
    [Required] public UIRect resourcesHeartRT;
    [Required] public UIRect heartTemplate;
    public AudioSource playTapSound, heartPath, heartReach;
    public UIParticles heartAuraPS;
    public AnimationCurvesLibrary ease;
    /// <summary>The information panel, shown when activated.</summary>
    [Required] public InfoPanel infoPanel;
    /// <summary>The template of generic yes/no questions ("Quit Pebblix?").</summary>
    [Required] public DecisionPanel confirmPanelTemplate;
    [Required] public Canvas Canvas;

    /// <summary>The first level's dig hint while it is up.</summary>
    public DigHint DigHint { get; private set; }

    static UIManager _current;
    Tween _bottomTween;
    GameManager _phaseSource;

    static UIManager()
    {
        UISounds.Register();
        // A new engine run starts without a main canvas.
        Engine.Hosting.EngineRuntime.Resetting += () =>
        {
            _current = null;
            GeneralUtils.MainCanvasProvider = null;
        };
    }

    /// <summary>The canvas of the UI manager in the scene, or null.</summary>
    public static Canvas MainCanvas
    {
        get
        {
            if (!_current.IsAlive()) _current = FindAnyOfType<UIManager>(true);
            return _current.IsAlive() ? _current.Canvas : null;
        }
    }

    protected override void Awake()
    {
        _current = this;
        GeneralUtils.MainCanvasProvider = () => MainCanvas;
        if (ScreenShotDirector.Requested != null && FindAnyOfType<ScreenShotDirector>() == null)
        {
            // Before the game manager's first frame, so it sees the seeded data.
            ScreenShotDirector.SeedData(ScreenShotDirector.Requested);
            SceneObject.AddComponent<ScreenShotDirector>().state = ScreenShotDirector.Requested;
        }
    }

    protected override void OnDestroy()
    {
        if (_current == this) _current = null;
        if (_phaseSource != null) _phaseSource.PhaseChanged -= HandlePhaseChanged;
        _bottomTween?.Kill();
    }

    protected override void Start()
    {
        gameUIController.HideImmediate();
        _phaseSource = FindAnyOfType<GameManager>(true);
        if (_phaseSource != null) _phaseSource.PhaseChanged += HandlePhaseChanged;
        StartRoutine(SaveNotice.ShowWhenUnsaved(this, 1.2f));
    }

    // The screens follow where the level is; only the game manager that names this UI drives it.
    void HandlePhaseChanged(PlayPhase from, PlayPhase to)
    {
        if (!_phaseSource.IsAlive() || _phaseSource.uiManager != this) return;
        switch (to)
        {
            case PlayPhase.Starting:
                HandleGameStarted();
                break;
            case PlayPhase.Ending:
                HideGameUI();
                break;
            case PlayPhase.Won when from == PlayPhase.Ending:
                ShowWinScreen();
                break;
            case PlayPhase.Won:
                HandleGameEnded(0f);
                break;
            case PlayPhase.Lost:
                HandleGameOver();
                break;
            // After a win the screen took the controls down already; continuing takes the win screen away.
            case PlayPhase.Swapping when from == PlayPhase.Won:
                RestartUIAfterLevelCompleted();
                break;
            case PlayPhase.Swapping:
                HideGameUI();
                break;
        }
    }

    static GameManager GM => GameManager.Instance;

    // ----- start screen -----

    public void UpdateUI()
    {
        gamePageController.Init();
        topResources.UpdateAllResources();
    }

    public void RestartUI()
    {
        UpdateUI();
        horizontalScrollSnapCanvasGroup.SceneObject.SetActive(true);
        horizontalScrollSnapCanvasGroup.BlocksRaycasts = true;
        gamePageController.ShowAllIcons(false);
        if (SceneObject.ActiveInHierarchy) StartRoutine(ShowBottomBar(false));
    }

    public void RestartUIAfterLevelCompleted()
    {
        if (!winUIController.IsAlive()) return;
        SceneObject.Destroy(winUIController.SceneObject);
        winUIController = null;
    }

    public void QuickRestart()
    {
        gamePageController.ShowLivesIcon();
    }

    public void HideGameUI()
    {
        gameUIController.HideGameUI();
    }

    public void OpenInfoPanel()
    {
        infoPanel.ShowPanel();
    }

    // ----- bottom bar -----

    public void HideBottomBar()
    {
        _bottomTween?.Kill();
        _bottomTween = bottomUIRectTransform.TweenAnchoredPosition(BottomBarHidden, 0.7f).SetEase(Ease.OutCubic);
    }

    public void HideBottomBarImmediate()
    {
        _bottomTween?.Kill();
        bottomUIRectTransform.AnchoredPosition = BottomBarHidden;
    }

    public IEnumerator ShowBottomBar(bool forceStart)
    {
        if (forceStart)
        {
            _bottomTween?.Kill();
            bottomUIRectTransform.AnchoredPosition = BottomBarHidden * 1.2f;
        }
        yield return Wait.Seconds(0.3f);
        _bottomTween?.Kill();
        _bottomTween = bottomUIRectTransform.TweenAnchoredPosition(BottomBarShown, 0.5f).SetEase(Ease.OutCubic);
    }

    // ----- starting play -----

    public void ImmediatePlay() => StartRoutine(ImmediatePlayCR());

    IEnumerator ImmediatePlayCR()
    {
        SetPagesCatchTouches(false);
        // On a launch the controls go up after this manager's first frame has hidden them all.
        yield return null;
        HideBottomBarImmediate();
        gamePageController.HideAllIconsImmediate();
        gameUIController.ShowGameUI();
        SetPagesActive(false);
        yield return Wait.Seconds(0.5f - Time.DeltaTime);
        // A replay's level is built a frame after the old one goes; one that failed shows the start screen's skip.
        if (!GM.CurrentLevel.IsAlive()) { RestartUI(); yield break; }
        GM.FinishedForcePlay();
        // The very first level, until it is won, shows how to dig.
        if (GM.Data.IsFirstBoot() && GM.Data.GetCurrentLevel() == 0 && !DigHint.IsAlive()) DigHint = UI.DigHint.Show(Transform);
    }

    public void HandleGameStarted() => StartRoutine(PlayTapCR());

    IEnumerator PlayTapCR()
    {
        const float D = HeartFlightTime;
        SetPagesCatchTouches(false);
        HideBottomBar();
        SoundManager.Instance.PlayButtonClickSound();
        gamePageController.HideAllIconsButLives();
        topResources.FadeHeartsCount(false, 0.3f);
        yield return Wait.Seconds(0.6f);

        playTapSound.PlayClipOnce();
        gamePageController.PunchLivesIcon();
        yield return Wait.Seconds(D * 0.05f);

        GM.Data.IncreaseHearts(-1);
        heartPath.PlayClipOnce();
        if (heartAuraPS.IsAlive()) heartAuraPS.Restart();

        var heart = LaunchHeart(D);
        yield return Wait.Seconds(D * 0.65f);

        gamePageController.HideLivesIcon();
        topResources.FadeHeartsCount(true, 0.5f);
        yield return Wait.Seconds(D * 0.3f);

        if (heart.IsAlive())
        {
            var t = heart.Transform;
            t.TweenScale(1.5f, 0.4f).SetEase(Ease.InCubic);
            var group = heart.GetComponent<CanvasGroup>();
            if (group != null) group.TweenAlpha(0f, 0.4f);
            t.TweenLocalPositionY(t.LocalPosition.Y + 100f, 0.4f).SetEase(Ease.InCubic);
            SceneObject.Destroy(heart.SceneObject, 0.5f);
        }
        heartReach.PlayClipOnce();
        gameUIController.ShowGameUI();
        GM.FinishedPlayTapAnim();
        if (GM.GameStarted) SetPagesActive(false);
    }

    /// <summary>Creates the flying heart at the counter and starts its flight to the level's heart point.</summary>
    UIRect LaunchHeart(float duration)
    {
        var heart = Templates.Instantiate(heartTemplate, Transform);
        heartRT = heart;
        var t = heart.Transform;
        t.Position = resourcesHeartRT.Transform.Position;
        var start = t.LocalPosition;

        PlaceAtLevelHeartPoint(heart);
        var end = t.LocalPosition;

        t.LocalPosition = start;
        t.LocalScale = Vector3.One;
        var group = heart.GetComponent<CanvasGroup>();
        if (group != null) group.Alpha = 1f;
        heart.SceneObject.SetActive(true);

        var lib = AnimationCurvesLibrary.Or(ease);
        var c0 = start + new Vector3(GeneralUtils.GetAngularTangent(290f, 200f), 0f);
        var c1 = end + new Vector3(GeneralUtils.GetAngularTangent(20f, 150f), 0f);
        var path = t.TweenLocalPath(new[] { end, c0, c1 }, duration, PathType.CubicBezier, 30);
        if (lib.bezierEaseStar != null && lib.bezierEaseStar.Length > 0) path.SetEase(lib.bezierEaseStar);
        t.TweenLocalRotation(new Vector3(0f, 0f, -360f), duration, RotateMode.LocalAxisAdd).SetEase(Ease.InSine);
        var scaleCurve = lib.uiHeartScale;
        bool hasCurve = scaleCurve != null && scaleCurve.Length > 0;
        Tweens.To(() => 0f, v => { if (t.SceneObject.IsAlive()) t.LocalScale = new Vector3(hasCurve ? scaleCurve.Evaluate(v) : 1f); }, 1f, duration)
            .SetEase(Ease.Linear).SetTarget(t);
        return heart;
    }

    /// <summary>
    /// Puts the heart over the level's "HeartPos" point, allowing for the camera's coming move; below
    /// the screen's middle when the level has no such point or no camera sees it.
    /// </summary>
    void PlaceAtLevelHeartPoint(UIRect heart)
    {
        var canvas = MainCanvas;
        var level = GM.CurrentLevel;
        var cam = Camera.Main;
        var follower = GM.CameraBallFollower;
        if (canvas.IsAlive() && level.IsAlive() && level.heartTransform != null && !level.heartTransform.SceneObject.IsDestroyed && cam.IsAlive())
        {
            float drop = follower.IsAlive() ? follower.deltaYFromStart : 0f;
            var world = level.heartTransform.Position - Vector3.UnitY * drop;
            var screen = cam.WorldToScreenPoint(world);
            var canvasRect = canvas.RectTransform;
            if (screen.Z > 0f && canvasRect.ScreenPointToLocal(new Vector2(screen.X, screen.Y), out var local))
            {
                var p = canvasRect.Transform.TransformPoint(new Vector3(local, 0f));
                heart.Transform.Position = new Vector3(p.X, p.Y, heart.Transform.Position.Z);
                return;
            }
        }
        if (canvas.IsAlive())
        {
            var size = canvas.Size;
            heart.Transform.Position = new Vector3(size.X * 0.5f, size.Y * 0.42f, heart.Transform.Position.Z);
        }
    }

    void SetPagesCatchTouches(bool on)
    {
        horizontalScrollSnapCanvasGroup.BlocksRaycasts = on;
    }

    void SetPagesActive(bool on)
    {
        horizontalScrollSnapCanvasGroup.SceneObject.SetActive(on);
    }

    // ----- end of a level -----

    public void HandleGameEnded(float delay) => StartRoutine(WinCR(delay));

    IEnumerator WinCR(float delay)
    {
        HideGameUI();
        yield return Wait.Seconds(delay);
        ShowWinScreen();
    }

    void ShowWinScreen()
    {
        winUIController = Templates.Instantiate(winUITemplate, Transform.Position, Transform.Rotation, Transform);
        winUIController.ShowWinUI();
    }

    public void HandleGameOver()
    {
        gameUIController.ShowGameOverPanel();
    }

    public void HandleReached1Star() => StartRoutine(ContinueOfferCR());

    IEnumerator ContinueOfferCR()
    {
        yield return Wait.Seconds(1f);
        gameUIController.ShowContinueButton();
    }

    // ----- questions -----

    /// <summary>The notice on screen (one button), or null.</summary>
    public DecisionPanel Notice => _notice.IsAlive() && _notice.IsShown ? _notice : null;
    DecisionPanel _notice;

    /// <summary>A message with one button that closes it, on the confirmation panel.</summary>
    public DecisionPanel ShowNotice(string title, string message, string okLabel)
    {
        var panel = ShowConfirmation(title, message, okLabel, okLabel, null);
        if (panel == null) return null;
        if (panel.quitButton.IsAlive()) panel.quitButton.SceneObject.SetActive(false);
        var ok = panel.continueButton.GetComponent<UIRect>();
        if (ok != null) ok.AnchoredPosition = ok.AnchoredPosition with { X = 0f };
        _notice = panel;
        return panel;
    }

    /// <summary>
    /// Asks a yes/no question on a panel made from <see cref="confirmPanelTemplate"/>: the confirm button
    /// (the panel's quit action) calls <paramref name="onConfirm"/>; the cancel button or a tap on the
    /// dark background calls <paramref name="onCancel"/>. Returns the panel, or null without a template.
    /// </summary>
    public DecisionPanel ShowConfirmation(string title, string message, string confirmLabel, string cancelLabel, Action onConfirm, Action onCancel = null)
    {
        var panel = Templates.Instantiate(confirmPanelTemplate, Transform.Position, Transform.Rotation, Transform);
        panel.SetTexts(title, message, cancelLabel, confirmLabel);
        panel.BlackBackgroundContinues = true;
        panel.OnQuitClicked.AddListener(() => onConfirm?.Invoke());
        panel.OnContinueClicked.AddListener(() => onCancel?.Invoke());
        // A used question goes away once it has hidden itself.
        panel.OnQuitClicked.AddListener(() => SceneObject.Destroy(panel.SceneObject, 0.6f));
        panel.OnContinueClicked.AddListener(() => SceneObject.Destroy(panel.SceneObject, 0.6f));
        panel.ShowPanel();
        return panel;
    }
}
