using System.Collections;
using Pebblix.Engine.Content;
using Pebblix.Engine.Audio;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Input;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;
using Pebblix.Engine.UI;
using Pebblix.Game.Services;

namespace Pebblix.Game.UI;

/// <summary>
/// A modal panel over a dark background: a continue action, a quit action, and a background that can
/// be tapped. It pops in with the authored curve whenever it is activated and deactivates itself at
/// the end of a hide. The quit, game-over and confirmation panels are templates of it.
/// </summary>
public class DecisionPanel : Component
{
    [Required] public Transform panelTransform;
    public AnimationCurvesLibrary curves;
    [Required] public CanvasGroup panelAlpha;
    [Required] public CanvasGroup blackBackgroundAlpha;
    [Required] public Button blackBackgroundButton;
    public UIEvent OnContinueClicked { get; } = new();
    public UIEvent OnQuitClicked { get; } = new();
    public bool BlackBackgroundContinues;
    public bool CloseOnContinue = true;
    public bool DisableBlackBackground;
    [Range(0, 1)] public float desiredBlackAlpha = 0.7f;

    /// <summary>The panel's two buttons; their taps call the continue and quit actions. Not every panel asks a question, so the quit button is optional.</summary>
    [Required] public Button continueButton;
    public Button quitButton;
    /// <summary>Optional texts a caller may replace (a confirmation's question and answers).</summary>
    public Text titleText, messageText, continueLabel, quitLabel;
    public AudioSource appearSound;

    Routine _routine;

    /// <summary>True from a show until the hide that follows it has started.</summary>
    public bool IsShown { get; private set; }

    /// <summary>Raised whenever a panel starts to show.</summary>
    public static event Action<DecisionPanel> AnyShown;

    static DecisionPanel() => UISounds.Register();

    protected override void Awake() => Setup();

    /// <summary>On creation: wire the buttons and take the authored background opacity.</summary>
    protected virtual void Setup()
    {
        blackBackgroundButton.OnClick.AddListener(BlackBackgroundClicked);
        continueButton.OnClick.AddListener(ButtonContinueClicked);
        if (quitButton.IsAlive()) quitButton.OnClick.AddListener(ButtonQuitClicked);
        desiredBlackAlpha = blackBackgroundAlpha.Alpha;
    }

    protected override void OnDestroy()
    {
        blackBackgroundButton.OnClick.RemoveListener(BlackBackgroundClicked);
        continueButton.OnClick.RemoveListener(ButtonContinueClicked);
        if (quitButton.IsAlive()) quitButton.OnClick.RemoveListener(ButtonQuitClicked);
    }

    protected override void OnEnable() => ShowPanel();

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Z)) ShowPanel();
    }

    public void ShowPanel()
    {
        // Activating runs OnEnable, which shows it.
        if (!SceneObject.ActiveSelf) { SceneObject.SetActive(true); return; }
        if (!SceneObject.ActiveInHierarchy) return;
        if (_routine != null) StopRoutine(_routine);
        IsShown = true;
        _routine = StartRoutine(ShowRoutine());
        AnyShown?.Invoke(this);
    }

    public void HidePanel()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        if (_routine != null) StopRoutine(_routine);
        IsShown = false;
        _routine = StartRoutine(HideRoutine());
    }

    IEnumerator ShowRoutine()
    {
        appearSound.PlayClipOnce();
        var curve = AnimationCurvesLibrary.Or(curves).uiPanelAppear;
        ScaleOver(curve, 0.5f);
        Tweens.Kill(panelAlpha);
        panelAlpha.Alpha = 0f;
        panelAlpha.TweenAlpha(1f, 0.3f);
        Tweens.Kill(blackBackgroundAlpha);
        blackBackgroundAlpha.Alpha = 0f;
        blackBackgroundAlpha.TweenAlpha(desiredBlackAlpha, 0.3f);
        yield return null;
        _routine = null;
    }

    IEnumerator HideRoutine()
    {
        var curve = AnimationCurvesLibrary.Or(curves).uiPanelHide;
        ScaleOver(curve, 0.35f);
        yield return Wait.Seconds(0.15f);
        Tweens.Kill(panelAlpha);
        panelAlpha.TweenAlpha(0f, 0.15f);
        Tweens.Kill(blackBackgroundAlpha);
        blackBackgroundAlpha.TweenAlpha(0f, 0.15f);
        yield return Wait.Seconds(0.2f);
        _routine = null;
        SceneObject.SetActive(false);
        yield return null;
    }

    void ScaleOver(AnimationCurve curve, float seconds)
    {
        Tweens.Kill(panelTransform);
        AnimationCurvesLibrary.ScaleAlong(panelTransform, curve, seconds);
    }

    public void ButtonContinueClicked()
    {
        SoundManager.Instance.PlayButtonClickSound();
        OnContinueClicked.Invoke();
        if (CloseOnContinue) HidePanel();
    }

    public void ButtonQuitClicked()
    {
        SoundManager.Instance.PlayButtonClickSound();
        OnQuitClicked.Invoke();
        HidePanel();
    }

    public virtual void BlackBackgroundClicked()
    {
        if (BlackBackgroundContinues) OnContinueClicked.Invoke();
        if (!DisableBlackBackground) HidePanel();
    }

    /// <summary>Replaces the panel's texts; null keeps a text as authored.</summary>
    public void SetTexts(string title, string message, string continueText, string quitText)
    {
        if (title != null && titleText.IsAlive()) titleText.Value = title;
        if (message != null && messageText.IsAlive()) messageText.Value = message;
        if (continueText != null && continueLabel.IsAlive()) continueLabel.Value = continueText;
        if (quitText != null && quitLabel.IsAlive()) quitLabel.Value = quitText;
    }
}
