/*
 * ShowWinUI resets the screen and starts ShowRoutine, a chain of waits that brings in the stars,
 * headline and continue button and starts the idle loop. ContinueButton, reached by a tap or the
 * back key, latches _hasPressedContinue and runs ContinueRoutine, which stops the loop, launches
 * one DoFinalStarAnim per earned star and then asks GameManager for the next level. starCount, set
 * early in ShowRoutine, decides in each phase which stars take part. The routines overlap, so
 * their delays and the latch keep them from animating the same star against each other.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine;
using Pebblix.Engine.Audio;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Random;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;
using Pebblix.Engine.UI;
using Pebblix.Game.Core;
using Pebblix.Game.Services;

namespace Pebblix.Game.UI;

/// <summary>
/// The win screen. It fades in over the level, shows the star total from before the level, makes the
/// earned stars pop in one after another, names the result and offers continue. Continue flies each
/// earned star to the counter; every landing adds exactly one star to the player's total, and the
/// game moves on to the next level 1.6 s after the press.
/// </summary>
public class WinUIController : Component
{
    [Required] public UIAnimator starLAnim, starMAnim, starRAnim;
    [Required] public UIRect starLRT, starMRT, starRRT;
    [Required] public WinStarAnimation starLPart, starMPart, starRPart;
    [Required] public BezierAnimUI starLBezier, starMBezier, starRBezier;
    [Required] public CanvasGroup canvasGroup;
    [Required] public WinText winText;
    [Required] public IconAnimation starResourcesAnim;
    [Required] public IconAnimation continueButtonAnim;
    [Required] public UIRect finalStarRT;
    public UIParticles resourceStarParticles;
    public UIParticles bigAuraPS;
    [Required] public Text starsResourceText;
    /// <summary>Optional: "LEVEL 3 COMPLETE" under the headline.</summary>
    public Text levelText;
    /// <summary>The continue button; its taps call <see cref="ContinueButton"/>.</summary>
    [Required] public Button continueButton;
    /// <summary>
    /// Held so that ContinueRoutine can stop the idle loop before the stars fly.
    /// </summary>
    public Routine loopStarsAnim;
    /// <summary>
    /// Latched by the first press and cleared by ShowWinUI; delayed star effects check it too.
    /// </summary>
    public bool _hasPressedContinue;
    public int starCount;
    public AudioSource appearStar1Sound, appearStar2Sound, appearStar3Sound;
    public AudioSource winBackgroundSound;
    public AudioSource collectStarSound;
    public AudioSource starReachDestSound;

    /// <summary>How many stars have landed on the counter since continue was pressed.</summary>
    public int StarsLanded { get; private set; }

    /// <summary>
    /// A static constructor runs before the first instance is created, so the named sounds are
    /// registered by then.
    /// </summary>
    static WinUIController() => UISounds.Register();

    protected override void Awake()
    {
        WriteStarTotal();
        continueButton.OnClick.AddListener(ContinueButton);
    }

    protected override void OnDestroy()
    {
        // Pairs with the listener added in Awake, so a button that outlives this screen does not
        // call into it.
        continueButton.OnClick.RemoveListener(ContinueButton);
    }

    static GameData Data => GameManager.Instance.Data;

    void WriteStarTotal()
    {
        starsResourceText.Value = Data.GetCurrentStars().ToString(CultureInfo.InvariantCulture);
    }

    public void ShowWinUI()
    {
        // Stars start transparent, so the screen can fade in before they pop in.
        foreach (var a in new[] { starLAnim, starMAnim, starRAnim })
        {
            var img = a.GetComponent<Image>();
            if (img != null) img.Alpha = 0f;
        }
        canvasGroup.Alpha = 0f;
        starResourcesAnim.OutInmediate();
        continueButtonAnim.OutInmediate();
        // DoFinalStarAnim deactivates each star that lands, so a later win has to switch them back
        // on.
        foreach (var r in new[] { starLRT, starMRT, starRRT }) r.SceneObject.SetActive(true);
        _hasPressedContinue = false;
        ContinueOffered = false;
        StarsLanded = 0;
        if (levelText.IsAlive())
        {
            // A stored level of 2 reads "LEVEL 3 COMPLETE".
            int level = Data.GetCurrentLevel() + 1;
            levelText.Value = string.Format(CultureInfo.InvariantCulture, "LEVEL {0} COMPLETE", level);
        }
        SceneObject.SetActive(true);
        StartRoutine(ShowRoutine());
    }

    IEnumerator ShowRoutine()
    {
        var level = GameManager.Instance.CurrentLevel;
        // The result is 1 to 3: a level with 0 stars collected, or no living level, still counts
        // as 1, so the left star needs no check below.
        starCount = Math.Clamp(level.IsAlive() ? level.starsCollected : 1, 1, 3);
        yield return Wait.Seconds(0.2f);

        canvasGroup.Alpha = 0f;
        canvasGroup.TweenAlpha(1f, 0.4f).SetEase(Ease.OutQuad);
        winBackgroundSound.PlayClipOnce();
        yield return Wait.Seconds(0.2f);

        starResourcesAnim.DoInAnim(false);
        yield return Wait.Seconds(0.47f);

        AppearStar(appearStar1Sound, starLAnim, starLRT, starLPart);
        yield return Wait.Seconds(0.07f);

        if (starCount >= 2) AppearStar(appearStar2Sound, starMAnim, starMRT, starMPart);
        // The waits run even for stars that were not earned, so the headline and button come at
        // the same moment for every result.
        yield return Wait.Seconds(0.07f);

        if (starCount >= 3) AppearStar(appearStar3Sound, starRAnim, starRRT, starRPart);
        loopStarsAnim = StartRoutine(AfterStarsAppearAnim());
        yield return Wait.Seconds(0.45f);

        winText.SetText(WinText.HeadlineFor(starCount));
        winText.DoAppearAnim();
        yield return Wait.Seconds(0.4f);

        if (bigAuraPS.IsAlive()) bigAuraPS.Restart();
        yield return Wait.Seconds(1f);

        continueButtonAnim.DoInAnim(false);
        // The waits above add up to about 2.86 s from the start of this routine.
        ContinueOffered = true;
    }

    void AppearStar(AudioSource sound, UIAnimator anim, UIRect rect, WinStarAnimation part)
    {
        sound.PlayClipOnce();
        anim.Play();
        StartRoutine(PushStarsEffect(1f, rect, true, part));
    }

    public IEnumerator PushStarsEffect(float delay, UIRect rect, bool doParticleAnim, WinStarAnimation starPart)
    {
        yield return Wait.Seconds(delay);
        // Checked after the delay, because continue may have been pressed meanwhile and a punch
        // would then disturb a star in flight.
        if (_hasPressedContinue) yield break;
        rect.Transform.PunchPosition(new Vector3(0f, -25f, 0f), 0.3f, 6, 1f);
        rect.Transform.PunchScale(new Vector3(-0.05f), 0.3f, 6, 1f);
        if (doParticleAnim) starPart.DoParticleAnimLoop();
    }

    /// <summary>The idle loop: every few seconds the earned stars sparkle and pulse.</summary>
    public IEnumerator AfterStarsAppearAnim()
    {
        // The loop starts with the third star's slot, so this wait lets the appear effects, which
        // come 1 s after each star, finish first.
        yield return Wait.Seconds(3f);
        while (true)
        {
            Pulse(starLPart, starLRT);
            if (starCount >= 2) Pulse(starMPart, starMRT);
            if (starCount >= 3) Pulse(starRPart, starRRT);
            yield return Wait.Seconds(GameRandom.Effects.Range(2.3f, 3.5f));
        }
    }

    /// <summary>Raised on every pulse of the idle loop (tests and effects listen).</summary>
    public event Action IdlePulse;

    void Pulse(WinStarAnimation part, UIRect rect)
    {
        part.DoParticleAnimLoop();
        rect.Transform.PunchScale(new Vector3(-0.1f), 1f, 1, 1f);
        // The left star pulses in every round, so the event is raised once per round however many
        // stars were earned.
        if (part == starLPart) IdlePulse?.Invoke();
    }

    /// <summary>The continue button has been shown; before that the stars are still arriving.</summary>
    public bool ContinueOffered { get; private set; }

    /// <summary>The back key on the win screen: the one way on is continue, once it is offered.</summary>
    public void HandleBackKey()
    {
        // Going through ContinueButton gives the key the same click sound and latch as a tap.
        if (ContinueOffered && !_hasPressedContinue) ContinueButton();
    }

    public void ContinueButton()
    {
        SoundManager.Instance.PlayButtonClickSound();
        // Repeated presses still click, but only the first gets past here; a second
        // ContinueRoutine would add the stars again.
        if (_hasPressedContinue) return;
        _hasPressedContinue = true;
        StartRoutine(ContinueRoutine());
        collectStarSound.PlayClipOnce();
    }

    IEnumerator ContinueRoutine()
    {
        // Stopped first, so that no idle pulse punches the scale of a star that is flying.
        if (loopStarsAnim != null) { StopRoutine(loopStarsAnim); loopStarsAnim = null; }
        continueButtonAnim.DoOutAnim();
        // Only the left star, the first to land, carries the landing sound; the others pass null.
        StartRoutine(DoFinalStarAnim(starLRT, starLBezier, starLPart, starReachDestSound));
        yield return Wait.Seconds(0.05f);
        if (starCount >= 2) StartRoutine(DoFinalStarAnim(starMRT, starMBezier, starMPart, null));
        yield return Wait.Seconds(0.05f);
        if (starCount >= 3) StartRoutine(DoFinalStarAnim(starRRT, starRBezier, starRPart, null));
        // Launches at 0, 0.05 and 0.1 s with 1 s flights land by about 1.1 s, which leaves half a
        // second before the level changes.
        yield return Wait.Seconds(1.5f);
        GameManager.Instance.ContinueToNextLevel();
    }

    public IEnumerator DoFinalStarAnim(UIRect starRT, BezierAnimUI starBezier, WinStarAnimation starParticles, AudioSource soundToPlayEndReached)
    {
        var t = starRT.Transform;
        // Ends leftover punches and pulses that would compete with the spin and shrink below.
        Tweens.Kill(t);
        // Done before the flight begins, so the glow is detached at the star's resting place while
        // the trails start to follow.
        starParticles.DoParticlesAnimEnd();
        starBezier.DoBezierAnimation();
        t.TweenLocalRotation(new Vector3(0f, 0f, -360f), 1f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear);
        t.TweenScale(0.55f, 1f).SetEase(Ease.OutSine);
        // Matches the 1 s spin and shrink, so the landing effects begin as they end.
        yield return Wait.Seconds(1f);

        var f = finalStarRT.Transform;
        // Stars land about 0.05 s apart but a punch lasts 0.3 s, so the previous one is ended
        // before the next starts. The tween back to 1 on completion restores the scale if a punch
        // was cut off midway.
        Tweens.Kill(f);
        f.PunchScale(new Vector3(-0.15f), 0.3f, 1, 1f).OnComplete(() =>
        {
            if (f.SceneObject.IsAlive()) f.TweenScale(1f, 0.2f);
        });
        if (resourceStarParticles.IsAlive()) resourceStarParticles.Restart();
        soundToPlayEndReached.PlayClipOnce();
        // The total is raised before it is written, so the counter shows this star. Each flight
        // adds one, so three earned stars add three.
        Data.IncreaseStars(1);
        StarsLanded++;
        WriteStarTotal();
        // This routine runs on the controller, not on the star, so the star can be switched off
        // here.
        starRT.SceneObject.SetActive(false);
    }

    /// <summary>Fades the screen out over 1 s, then deactivates it.</summary>
    public void HideWinUI()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        StartRoutine(HideRoutine());
    }

    IEnumerator HideRoutine()
    {
        canvasGroup.TweenAlpha(0f, 1f);
        // Lasts as long as the fade, so the object is not deactivated while still visible.
        yield return Wait.Seconds(1f);
        SceneObject.SetActive(false);
    }

    public void HideWinUIImmediate() => SceneObject.SetActive(false);
}
