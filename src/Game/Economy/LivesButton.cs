using Pebblix.Engine.Content;
using Pebblix.Engine.Scenes;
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

    AdsManager _ads;

    protected override void Awake()
    {
        button.OnClick.AddListener(ButtonPressed);
    }

    protected override void Start()
    {
        extraLivesPanel.OnContinueClicked.AddListener(ShowAdForLive);
        extraLivesPanelController = extraLivesPanel.GetComponent<ExtraLivesPanelController>();
        _ads = AdsManager.Instance;
        _ads.OnAdLoaded += OnAdLoaded;
        _ads.OnAdCompleted += OnAdCompleted;
    }

    protected override void OnDestroy()
    {
        button.OnClick.RemoveListener(ButtonPressed);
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
    }
}
