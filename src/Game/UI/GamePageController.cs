/*
 * Brings the page's icons, prompt and backdrop in and out, and switches the tap area along with
 * them. ShowAllIcons runs the entrance as a routine held in _show, and both full hides stop that
 * routine before they start their own changes. Each fade first kills the tweens on its target, so
 * a hide can interrupt a show at any point. The info and debug buttons are wired in Awake and act
 * on the UI manager and the active scene.
 */
using System.Collections;
using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;
using Pebblix.Engine.UI;
using Pebblix.Game.Core;
using Pebblix.Game.Economy;
using Pebblix.Game.Services;

namespace Pebblix.Game.UI;

/// <summary>
/// The page over a level before it is played: the lives and gold counters, the info and debug buttons,
/// the chest, the tap-to-play prompt, a darkened backdrop and the full-screen tap area that starts the
/// level. The lives icon is handled apart: it stays when a level starts, is punched and then leaves.
/// </summary>
public class GamePageController : Component
{
    public const string DebugPanelName = "DebugPanel";

    public List<IconAnimation> icons = new();
    [Required] public IconAnimation livesIcon, goldIcon, debugIcon, infoButton;
    [Required] public Image blackBackImage;
    [Required] public CanvasGroup tapToPlayAlpha;
    [Required] public Image startGameTouchImage;
    [Required] public ChestButton chestButton;
    [Required] public CanvasGroup fadeContent;

    Routine _show;

    static bool Debug => GameManager.DebugMode;

    protected override void Awake()
    {
        Wire(infoButton, InfoButtonPressed);
        Wire(debugIcon, ToggleDebugPanel);
    }

    static void Wire(IconAnimation icon, Action action) => icon.GetComponent<Button>()?.OnClick.AddListener(action);

    protected override void Start()
    {
        if (!Debug) debugIcon.SceneObject.SetActive(false);
    }

    /// <summary>True while the tap area takes taps.</summary>
    public bool TapAreaOn => startGameTouchImage.RaycastTarget;

    void SetTapArea(bool on)
    {
        startGameTouchImage.RaycastTarget = on;
    }

    /// <summary>
    /// The icons that come and go together. The lives icon is left out because HideAllIconsButLives
    /// must leave it standing, and the debug icon takes part only in debug mode, as Start switches
    /// it off otherwise.
    /// </summary>
    IEnumerable<IconAnimation> Row()
    {
        foreach (var i in icons) yield return i;
        yield return goldIcon;
        yield return infoButton;
        if (Debug) yield return debugIcon;
    }

    public void Init()
    {
        chestButton.Refresh(GameManager.Instance.Data.GetCurrentStars());
    }

    public void HideImmediate()
    {
        // Covers only the authored list; the gold, info and lives icons, the backdrop and the tap
        // area are untouched.
        foreach (var i in icons) if (i.IsAlive()) i.OutInmediate();
    }

    public void HideAllIconsImmediate()
    {
        // Must come first: an entrance still in its 0.1 second wait would otherwise bring the
        // icons back after the hide.
        StopShow();
        foreach (var i in Row()) if (i.IsAlive()) i.OutInmediate();
        livesIcon.OutInmediate();
        Tweens.Kill(tapToPlayAlpha);
        tapToPlayAlpha.Alpha = 0f;
        Tweens.Kill(blackBackImage);
        blackBackImage.Alpha = 0f;
        Tweens.Kill(fadeContent);
        fadeContent.Alpha = 0f;
        SetTapArea(false);
    }

    public void HideAllIconsButLives()
    {
        StopShow();
        foreach (var i in Row()) if (i.IsAlive()) i.DoOutAnim();
        Tweens.Kill(tapToPlayAlpha);
        tapToPlayAlpha.TweenAlpha(0f, 0.3f).SetEase(Ease.OutCirc);
        Tweens.Kill(blackBackImage);
        blackBackImage.TweenAlpha(0f, 0.7f).SetEase(Ease.OutCirc);
        Tweens.Kill(fadeContent);
        fadeContent.TweenAlpha(0f, 0.7f).SetEase(Ease.OutCirc);
        SetTapArea(false);
    }

    public void ShowAllIcons(bool forceStart)
    {
        StopShow();
        // Set before the activity check, so it is on even when the page is inactive, and it does
        // not wait for the icons to arrive.
        SetTapArea(true);
        if (!SceneObject.ActiveInHierarchy)
        {
            Log.Info("The game page is inactive; its icons are shown when it is");
            return;
        }
        _show = StartRoutine(ShowRoutine(forceStart));
    }

    IEnumerator ShowRoutine(bool forceStart)
    {
        Tweens.Kill(blackBackImage);
        blackBackImage.TweenAlpha(0.4f, 0.7f).SetEase(Ease.InOutCubic);
        Tweens.Kill(fadeContent);
        fadeContent.TweenAlpha(1f, 0.7f).SetEase(Ease.OutCirc);
        // A forced start skips this pause, and the flag is passed on to each icon's own entrance.
        if (!forceStart) yield return Wait.Seconds(0.1f);
        foreach (var i in icons) if (i.IsAlive()) i.DoInAnim(forceStart);
        livesIcon.DoInAnim(forceStart);
        goldIcon.DoInAnim(forceStart);
        infoButton.DoInAnim(forceStart);
        if (Debug) debugIcon.DoInAnim(forceStart);
        Tweens.Kill(tapToPlayAlpha);
        tapToPlayAlpha.Alpha = 0f;
        tapToPlayAlpha.TweenAlpha(1f, 0.4f).SetEase(Ease.InCubic);
        // Marks the entrance as finished so that StopShow has nothing to stop.
        _show = null;
    }

    void StopShow()
    {
        if (_show != null) { StopRoutine(_show); _show = null; }
    }

    public void ShowLivesIcon() => livesIcon.DoInAnim(false);
    public void HideLivesIcon() => livesIcon.DoOutAnim();

    /// <summary>
    /// The lives icon's negative scale makes it dip smaller, while the gold icon swells slightly;
    /// both are pushed up, by 12.1 and 5.
    /// </summary>
    public void PunchLivesIcon() => Punch(livesIcon, -0.1f, 12.1f);
    public void PunchGoldIcon() => Punch(goldIcon, 0.05f, 5f);

    // The punch works on the icon's inner visual, so it never fights the icon's own in/out tweens.
    static void Punch(IconAnimation icon, float scale, float up)
    {
        // The target is the first child of the icon's first child; an icon without that nesting is
        // not punched.
        if (icon.Transform.ChildCount == 0) return;
        var first = icon.Transform.GetChild(0);
        if (first.ChildCount == 0) return;
        var target = first.GetChild(0);
        Tweens.Kill(target);
        target.PunchScale(new Vector3(scale), 0.4f, 8, 1f);
        target.PunchPosition(new Vector3(0f, up, 0f), 0.4f, 8, 1f);
    }

    public void ToggleDebugPanel()
    {
        SoundManager.Instance.PlayButtonClickSound();
        // Inactive objects must be included, or a panel hidden by one press could not be found by
        // the next.
        var panel = SceneManager.ActiveScene?.FindObject(DebugPanelName, includeInactive: true);
        if (panel == null)
        {
            Log.Info("There is no debug panel in this scene");
            return;
        }
        panel.SetActive(!panel.ActiveSelf);
    }

    public void InfoButtonPressed()
    {
        SoundManager.Instance.PlayButtonClickSound();
        var ui = GameManager.Instance.uiManager;
        if (ui.IsAlive()) ui.OpenInfoPanel();
    }
}
