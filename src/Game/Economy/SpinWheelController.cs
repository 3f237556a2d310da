/*
 * Runs the prize wheel from button to payout. Start fills the weighted draw and the slots,
 * subscribes to the ads and settles a prize left pending; Update then chooses between the two
 * buttons and the countdown. Spin and DoSpinForAd both start SpinCR, which draws the prize, starts
 * RotateWheelCR beside it and shortly after stores the prize and the spin's cost. RotateWheelCR
 * turns the wheel to the drawn slot and calls GivePrize, whose grant callback clears the stored
 * prize. The two routines share lastPrizeInfo and isSpinning, and _ready holds spins back until
 * Start has got through its setup.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Pebblix.Engine.Audio;
using Pebblix.Engine.Clock;
using Pebblix.Engine.Content;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Storage;
using Pebblix.Engine.Tweens;
using Pebblix.Engine.UI;
using Pebblix.Game.Core;
using Pebblix.Game.Levels;
using Pebblix.Game.PowerUps;
using Pebblix.Game.Services;
using Pebblix.Game.Services.Ads;
using Pebblix.Game.UI;

namespace Pebblix.Game.Economy;

/// <summary>
/// The wheel page: eight authored prizes, one free spin every <see cref="secondsBetweenSpins"/>, up to
/// <see cref="maxAdsPerFreeSpin"/> more for rewarded videos, then a countdown. The prize is drawn
/// first and the wheel stops on it; it is given when the wheel rests. A spin whose prize was drawn
/// and paid for is written down, so closing the game mid-turn gives that prize on the next start,
/// once.
/// </summary>
public class SpinWheelController : Component
{
    /// <summary>
    /// Storage keys. Renaming one cuts the game off from values already saved under it, such as the
    /// running wait or a pending prize.
    /// </summary>
    public const string KeyLastSpinTime = "LastSpinTime";
    public const string KeyCurrentAdsPerFreeSpin = "CurrentAdsPerFreeSpin";
    public const string KeyPendingPrize = "PendingSpinPrize";
    public const string KeyPrizeGrant = "SpinPrizeGrant";
    public const string NotEightPrizesWarning = "Not enough prizes for the spinning wheel specified, there must be 8!";
    public const string ComeBackFormat = "Next free spin in: {0}h {1}m {2}s";
    public const string AdSpinsLeftFormat = "x Spin ({0} left)";
    public const int rewardedId = 2;

    public SpinItemProbability[] SpinItemsAndProbabilities = Array.Empty<SpinItemProbability>();
    [NonSerialized]
    public WeightedRandomList<SpinItemInfo> WeightedRandomList;
    public Image[] prizeImgs = Array.Empty<Image>();
    public Text[] prizeAmounts = Array.Empty<Text>();
    public UIParticles[] prizeParticles = Array.Empty<UIParticles>();
    /// <summary>
    /// Maps the share of RotationDuration that has passed to the share of the turn that is done;
    /// without a curve the wheel turns at constant speed.
    /// </summary>
    public AnimationCurve wheelRotationCurve;
    [Required] public UIRect wheelRT;
    [Range(0, 60)] public float RotationDuration = 3f;
    [Required] public Button spinButton;
    [Required] public Button adSpinButton;
    [Required] public Text comeBackText;
    [NonSerialized]
    public bool isSpinning;
    [NonSerialized]
    public SpinItemInfo lastPrizeInfo;
    [NonSerialized]
    public StoredStringValue lastSpinTime = new(KeyLastSpinTime, "");
    /// <summary>
    /// The stored time as ticks, so Update needn't parse text every frame. It stays 0 until a free
    /// spin is on record, and Update leaves the buttons alone while it is 0.
    /// </summary>
    [NonSerialized]
    public long lastSpinTicksCached;
    /// <summary>Thirty days: a longer wait is no daily spin at all.</summary>
    public const int MaxSecondsBetweenSpins = 30 * 86400;
    [Range(0, MaxSecondsBetweenSpins)] public int secondsBetweenSpins = 86400;
    [Range(0, 1000)] public int maxAdsPerFreeSpin = 3;
    [NonSerialized]
    public StoredIntValue currentAdsPerFreeSpin = new(KeyCurrentAdsPerFreeSpin, 0);
    /// <summary>
    /// Copy of the stored count, read by the "left" text; SpinCR must change both together.
    /// </summary>
    [NonSerialized]
    public int currentAdsPerFreeSpinCached;
    [Required] public CanvasGroup buttonsParent;
    [Required] public Text adSpinsLeftText;
    public AudioSource wheelTickSound, wheelWinSound, wheelStartSpinSound, wheelTicksSound;
    [Required] public ExtraLivesPanelController spinForAdStateController;

    /// <summary>
    /// The prize of an unfinished spin as kind and amount, for example "MAGNET_PUP|2", or empty
    /// when none is owed.
    /// </summary>
    static readonly StoredStringValue _pendingPrize = new(KeyPendingPrize, "");

    /// <summary>
    /// Stays false when Start stops at the prize count, which keeps Spin, SpinForAd and DoSpinForAd
    /// from running a wheel that has no draw list.
    /// </summary>
    bool _ready;
    AdsManager _ads;
    double _angle;


    /// <summary>The wheel's angle in degrees, counted on through every turn (slot i is under the pointer at i × 45).</summary>
    public double WheelAngle => _angle;

    public event Action PrizeGiven;

    protected override void Awake()
    {
        spinButton.OnClick.AddListener(Spin);
        adSpinButton.OnClick.AddListener(SpinForAd);
    }

    protected override void Start()
    {
        // The count is fixed because slots are 45° apart and 8 × 45 fills the circle; TurnFor and
        // the pointer's peg count rely on the same spacing.
        if (SpinItemsAndProbabilities == null || SpinItemsAndProbabilities.Length != 8)
        {
            Log.Warning(NotEightPrizesWarning);
            return;
        }
        WeightedRandomList = new WeightedRandomList<SpinItemInfo>();
        for (int i = 0; i < 8; i++)
        {
            var entry = SpinItemsAndProbabilities[i];
            WeightedRandomList.Add(entry.SpinItem, entry.Probability);
            // Widgets pair with prizes by index. A slot whose picture or text is missing is
            // skipped, yet its prize still takes part in the draw.
            if (i < prizeImgs.Length && prizeImgs[i].IsAlive()) prizeImgs[i].Sprite = entry.SpinItem.Sprite;
            if (i < prizeAmounts.Length && prizeAmounts[i].IsAlive())
                prizeAmounts[i].Value = "x" + ConversionUtilities.ConvertIntToShortStringForm(entry.SpinItem.Amount, 2, true);
        }
        _angle = CurrentAngle();

        // With no stored time the free spin is open at once, and no wait is worked out.
        if (string.IsNullOrEmpty(lastSpinTime.GetValue())) EnableNormalSpinButton();
        else
        {
            lastSpinTicksCached = UtcClock.ParseTicks(lastSpinTime.GetValue());
            ApplyAvailability();
        }
        currentAdsPerFreeSpinCached = currentAdsPerFreeSpin.GetValue();
        UpdateAdSpinsLeftText();
        _ads = AdsManager.Instance;
        _ads.OnAdLoaded += OnAdLoaded;
        _ads.OnAdCompleted += OnAdCompleted;
        _ready = true;
        GivePrizeLeftFromLastRun();
    }

    protected override void OnDestroy()
    {
        spinButton.OnClick.RemoveListener(Spin);
        adSpinButton.OnClick.RemoveListener(SpinForAd);
        // Null if Start never reached the subscriptions, so there is nothing to take off.
        if (_ads != null)
        {
            _ads.OnAdLoaded -= OnAdLoaded;
            _ads.OnAdCompleted -= OnAdCompleted;
        }
    }

    protected override void Update()
    {
        if (_ready && lastSpinTicksCached != 0) ApplyAvailability();
    }

    // ----- availability -----

    void ApplyAvailability()
    {
        double elapsed = TimeSpan.FromTicks(UtcClock.NowTicks - lastSpinTicksCached).TotalSeconds;
        if (elapsed < 0)
        {
            // The clock went back past the last free spin: count the wait from now, never more than a period.
            Log.Info("The clock is earlier than the last free spin; the wait for the next one starts now");
            lastSpinTicksCached = UtcClock.NowTicks;
            lastSpinTime.SetValue(UtcClock.FormatTicks(lastSpinTicksCached));
            elapsed = 0;
        }
        // The comparison is strict, so at exactly the full period the wait still counts as
        // running. The ad count isn't reset here but by the free spin itself, in SpinCR.
        if (elapsed > secondsBetweenSpins)
        {
            if (!Shown(spinButton)) EnableNormalSpinButton();
        }
        else if (currentAdsPerFreeSpin.GetValue() < maxAdsPerFreeSpin)
        {
            if (!Shown(adSpinButton)) EnableAdSpinButton();
        }
        else
        {
            // With a period of 86400 s and 3725 s elapsed, 82675 s are left, which reads 22h 57m
            // 55s.
            var left = TimeSpan.FromSeconds(secondsBetweenSpins - elapsed);
            // Whole hours, days included: a full period left reads 24h, not 0h.
            comeBackText.Value = string.Format(CultureInfo.InvariantCulture, ComeBackFormat, (int)left.TotalHours, left.Minutes, left.Seconds);
            if (!Shown(comeBackText)) EnableComeBackText();
        }
    }

    static bool Shown(Component c) => c.SceneObject.ActiveSelf;

    static void Show(Component c, bool on) => c.SceneObject.SetActive(on);

    /// <summary>
    /// Each of these three methods sets all three widgets, so exactly one is showing whatever was
    /// showing before.
    /// </summary>
    public void EnableNormalSpinButton() { Show(spinButton, true); Show(adSpinButton, false); Show(comeBackText, false); }
    public void EnableAdSpinButton() { Show(spinButton, false); Show(adSpinButton, true); Show(comeBackText, false); }
    public void EnableComeBackText() { Show(spinButton, false); Show(adSpinButton, false); Show(comeBackText, true); }

    public void UpdateAdSpinsLeftText()
    {
        adSpinsLeftText.Value = string.Format(CultureInfo.InvariantCulture, AdSpinsLeftFormat, maxAdsPerFreeSpin - currentAdsPerFreeSpinCached);
    }

    // ----- spins -----

    public void Spin()
    {
        if (_ready) StartRoutine(SpinCR(false));
    }

    /// <summary>
    /// Only asks for the video. The spin starts from OnAdCompleted, and OnAdLoaded takes the
    /// waiting state off again.
    /// </summary>
    public void SpinForAd()
    {
        if (!_ready) return;
        spinForAdStateController.SetState(true);
        AdsManager.Instance.ShowRewardedVideo(rewardedId);
    }

    public void DoSpinForAd()
    {
        if (_ready) StartRoutine(SpinCR(true));
    }

    public void OnAdLoaded(int id)
    {
        if (id == rewardedId) spinForAdStateController.SetState(false);
    }

    public void OnAdCompleted(int id)
    {
        // Completions of ads with another id must not turn the wheel.
        if (id == rewardedId) DoSpinForAd();
    }

    IEnumerator SpinCR(bool adSpin)
    {
        SoundManager.Instance.PlayButtonClickSound();
        if (isSpinning) yield break;
        // Drawn before RotateWheelCR starts, because that routine looks up its target slot from
        // lastPrizeInfo.
        lastPrizeInfo = WeightedRandomList.TakeOne();
        StartRoutine(RotateWheelCR());
        Tweens.Kill(buttonsParent);
        buttonsParent.TweenAlpha(0f, 0.3f).SetEase(Ease.InOutCubic);
        buttonsParent.Interactable = false;
        isSpinning = true;
        foreach (var p in prizeParticles)
            if (p.IsAlive()) p.Stop();
        // Must stay shorter than the turn plus the 0.7 s rest in RotateWheelCR. Otherwise
        // GivePrize would clear the pending prize before it is written below, and the next start
        // would give it a second time.
        yield return Wait.Seconds(0.4f);

        // Paid for from here on: the prize is written down first, so it can't be lost with the spin.
        _pendingPrize.SetValue(FormatPrize(lastPrizeInfo));
        if (adSpin)
        {
            // lastSpinTime is left alone, so spins for ads don't push back the next free one.
            currentAdsPerFreeSpin.SetValue(currentAdsPerFreeSpin.GetValue() + 1);
            currentAdsPerFreeSpinCached++;
        }
        else
        {
            // A free spin opens a new period: the ad count starts over and the wait runs from now.
            currentAdsPerFreeSpin.SetValue(0);
            currentAdsPerFreeSpinCached = 0;
            long now = UtcClock.NowTicks;
            lastSpinTime.SetValue(UtcClock.FormatTicks(now));
            lastSpinTicksCached = now;
        }
        UpdateAdSpinsLeftText();
    }

    IEnumerator RotateWheelCR()
    {
        wheelStartSpinSound.PlayClipOnce();
        wheelTicksSound.PlayClipOnce();
        float t = 0f;
        double startAngle = CurrentAngle();
        // The angle the pointer watches keeps counting through every spin.
        double turnsBefore = Math.Round((_angle - startAngle) / 360) * 360;
        int index = GetIndexFromPrize(lastPrizeInfo);
        // From slot 6 (270°) to slot 2 the turn is 90 + 2160 - 270 = 1980°, and 270 + 1980 = 2250
        // = 6 × 360 + 90, which is slot 2. With turnsBefore added, the running count goes on from
        // its old value.
        double turn = TurnFor(startAngle, index);
        while (t <= RotationDuration)
        {
            // The clamp keeps a curve that overshoots from carrying the wheel past its target or
            // behind its start.
            float p = Math.Clamp(wheelRotationCurve?.Evaluate(t / RotationDuration) ?? t / RotationDuration, 0f, 1f);
            SetAngle(turnsBefore + startAngle + turn * p);
            t += Time.DeltaTime;
            yield return null;
        }
        // The loop's last frame usually falls short of the full time, and the curve need not end
        // at 1, so the exact slot angle is set here.
        SetAngle(turnsBefore + startAngle + turn);
        wheelRT.Transform.PunchRotation(new Vector3(0f, 0f, 2f), 0.7f, 4, 1f);
        if (index >= 0 && index < prizeParticles.Length && prizeParticles[index].IsAlive()) prizeParticles[index].Play();
        yield return Wait.Seconds(0.7f);
        // Given before isSpinning is released, since a new spin would overwrite lastPrizeInfo.
        GivePrize();
        Tweens.Kill(buttonsParent);
        buttonsParent.TweenAlpha(1f, 0.3f).SetEase(Ease.InOutCubic);
        buttonsParent.Interactable = true;
        isSpinning = false;
    }

    /// <summary>Six full turns plus the way from the slot the wheel rests on to the slot of <paramref name="index"/>.</summary>
    public static double TurnFor(double startAngle, int index) => index * 45 + 2160 - ((startAngle % 360 + 360) % 360);

    double CurrentAngle()
    {
        var q = wheelRT.Transform.LocalRotation;
        // A rotation about Z holds the sine and cosine of half its angle, hence the doubling: at
        // 270° the arctangent gives 135°.
        double deg = 2 * Math.Atan2(q.Z, q.W) * 180 / Math.PI;
        // Rounding removes float noise, so 359.9999 becomes 360 and then 0, not almost a whole
        // turn.
        deg = Math.Round(deg, 3);
        return (deg % 360 + 360) % 360;
    }

    void SetAngle(double degrees)
    {
        // The full count is kept here for the pointer, while the transform gets only the part
        // within one turn. Tweens on the wheel are killed first so that a running punch can't
        // write over the new rotation.
        _angle = degrees;
        Tweens.Kill(wheelRT.Transform);
        wheelRT.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (float)(degrees % 360 * Math.PI / 180));
    }

    public int GetIndexFromPrize(SpinItemInfo info)
    {
        // Compares references, so two slots with equal kind and amount remain distinct and the
        // wheel stops on the one drawn. An object used in two slots resolves to the first.
        for (int i = 0; i < SpinItemsAndProbabilities.Length; i++)
            if (ReferenceEquals(SpinItemsAndProbabilities[i].SpinItem, info)) return i;
        Log.Warning("Couldn't find that prize index!");
        return -1;
    }

    public void PlaySpinTickSound() => wheelTickSound.PlayClipOnce();

    public void GivePrize()
    {
        wheelWinSound.PlayClipOnce();
        if (lastPrizeInfo == null) return;
        // The pending prize is cleared in the grant's callback rather than here, and the grant
        // uses the same key that Recover looks up at the next start.
        OneTimeGrant.Give(KeyPrizeGrant, "spin", TargetOf(lastPrizeInfo.Type), lastPrizeInfo.Amount, _ => _pendingPrize.SetValue(""));
        Log.Info("Spin prize given: " + lastPrizeInfo);
        PrizeGiven?.Invoke();
    }

    /// <summary>
    /// GOLD has no arm of its own and comes out as NONE, as would a new kind until it gets an arm.
    /// </summary>
    public static PowerUpType TargetOf(SpinPrizes type) => type switch
    {
        SpinPrizes.FIREBALL_PUP => PowerUpType.FIREBALL,
        SpinPrizes.MAGNET_PUP => PowerUpType.MAGNET,
        SpinPrizes.DOUBLE_BALLS_PUP => PowerUpType.DUPLICATE_BALLS,
        _ => PowerUpType.NONE,
    };

    // ----- a spin the last run didn't finish -----

    static string FormatPrize(SpinItemInfo info) => info == null ? "" : info.Type + "|" + info.Amount.ToString(CultureInfo.InvariantCulture);

    void GivePrizeLeftFromLastRun()
    {
        // Asked first: when Recover reports true, going on would give the pending prize on top of
        // the grant it has dealt with.
        if (OneTimeGrant.Recover(KeyPrizeGrant, _ => _pendingPrize.SetValue(""))) return;
        var pending = _pendingPrize.GetValue();
        if (string.IsNullOrEmpty(pending)) return;
        var parts = pending.Split('|');
        if (parts.Length == 2 && Enum.TryParse<SpinPrizes>(parts[0], out var type)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int amount))
        {
            Log.Info($"The last run closed during a spin; giving its prize now ({type} x{amount})");
            OneTimeGrant.Give(KeyPrizeGrant, "spin", TargetOf(type), amount, _ => _pendingPrize.SetValue(""));
            PopupTextController.Instance.CreatePopupText("Your last spin's prize is yours: x" + amount, 1f, 0.3f);
        }
        else
        {
            Log.Warning("A damaged pending spin prize was dropped");
            // Cleared so that the same unreadable text isn't met again at the next start.
            _pendingPrize.SetValue("");
        }
    }
}
