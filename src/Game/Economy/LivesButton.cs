using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Signals;
using Pebblix.Engine.Tweens;
using Pebblix.Engine.UI;
using Pebblix.Game.Core;
using Pebblix.Game.Services;
using Pebblix.Game.Services.Ads;
using Pebblix.Game.UI;

namespace Pebblix.Game.Economy;

/// <summary>
/// The heart button: opens the panel offering one heart for a rewarded video, shows the panel's
/// loading look until the video is about to play, and adds the heart when the video earned it, even
/// past the heart maximum.
/// </summary>
public class LivesButton : Component
{
    public const int rewardedId = 1;

    [Required] public DecisionPanel extraLivesPanel;
    public ExtraLivesPanelController extraLivesPanelController;
    /// <summary>The heart button itself; its taps open the panel.</summary>
    [Required] public Button button;
    /// <summary>
    /// A "+" on the heart pill while hearts are below the maximum, so the way to a heart can be seen; out of
    /// hearts it pulses, and it hops when play is tapped without one.
    /// </summary>
    public SceneObject offerBadge;

    AdsManager _ads;

    protected override void Awake()
    {
        button.OnClick.AddListener(ButtonPressed);
        Signals.Get<HeartCountChanged>().AddListener(RefreshBadge);
        Signals.Get<GameStartedSignal>().AddListener(OnPlayTapped);
    }

    protected override void Start()
    {
        extraLivesPanel.OnContinueClicked.AddListener(ShowAdForLive);
        extraLivesPanelController = extraLivesPanel.GetComponent<ExtraLivesPanelController>();
        _ads = AdsManager.Instance;
        _ads.OnAdLoaded += OnAdLoaded;
        _ads.OnAdCompleted += OnAdCompleted;
        RefreshBadge(GameManager.Instance.Data.GetCurrentHearts());
    }

    protected override void OnDestroy()
    {
        button.OnClick.RemoveListener(ButtonPressed);
        Signals.Get<HeartCountChanged>().RemoveListener(RefreshBadge);
        Signals.Get<GameStartedSignal>().RemoveListener(OnPlayTapped);
        extraLivesPanel.OnContinueClicked.RemoveListener(ShowAdForLive);
        if (_ads != null)
        {
            _ads.OnAdLoaded -= OnAdLoaded;
            _ads.OnAdCompleted -= OnAdCompleted;
        }
    }

    public void ButtonPressed()
    {
        SoundManager.Instance.PlayButtonClickSound();
        extraLivesPanel.SceneObject.SetActive(true);
    }

    public void ShowAdForLive()
    {
        if (extraLivesPanelController.IsAlive()) extraLivesPanelController.SetState(true);
        AdsManager.Instance.ShowRewardedVideo(rewardedId);
    }

    public void OnAdLoaded(int id)
    {
        if (id != rewardedId) return;
        if (extraLivesPanelController.IsAlive()) extraLivesPanelController.SetState(false);
    }

    public void OnAdCompleted(int id)
    {
        if (id != rewardedId) return;
        GameManager.Instance.Data.IncreaseHearts(1);
        SoundManager.Instance.PlayRewardSound();
        // The question is answered: close it and let the counter show the heart arrive; the heart
        // button asks again for another video.
        if (extraLivesPanel.IsAlive() && extraLivesPanel.IsShown) extraLivesPanel.HidePanel();
        var page = GameManager.Instance.uiManager.IsAlive() ? GameManager.Instance.uiManager.gamePageController : null;
        if (page.IsAlive()) page.PunchLivesIcon();
    }

    /// <summary>True while the badge pulses (no heart left).</summary>
    public bool BadgePulsing { get; private set; }

    void RefreshBadge(int hearts)
    {
        if (!offerBadge.IsAlive()) return;
        offerBadge.SetActive(hearts < GameManager.Instance.MaxLives);
        bool pulse = hearts <= 0;
        if (pulse == BadgePulsing) return;
        BadgePulsing = pulse;
        var t = offerBadge.Transform;
        Tweens.Kill(t);
        t.LocalScale = Vector3.One;
        if (pulse)
            Tweens.Sequence()
                .AppendInterval(1.2f)
                .Append(t.PunchScale(new Vector3(0.3f), 0.4f, 6, 1f))
                .SetLoops(-1, LoopType.Restart)
                .SetTarget(t);
    }

    void OnPlayTapped()
    {
        if (!offerBadge.IsAlive() || GameManager.Instance.Data.GetCurrentHearts() > 0) return;
        var t = offerBadge.Transform;
        Tweens.Kill(t);
        t.LocalScale = Vector3.One;
        BadgePulsing = false;
        t.PunchScale(new Vector3(0.5f), 0.5f, 6, 1f).SetTarget(t).OnComplete(() => RefreshBadge(GameManager.Instance.Data.GetCurrentHearts()));
    }
}
