using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;

namespace Pebblix.Game.Services.Ads;

/// <summary>The consent dialog's buttons: personalised ads, or ads that are not personalised.</summary>
public class ConsentDialog : Component
{
    public Button personalisedButton;
    public Button nonPersonalisedButton;

    public event Action<ConsentStatus> Answered;

    protected override void Awake()
    {
        if (personalisedButton.IsAlive()) personalisedButton.OnClick.AddListener(AcceptPersonalised);
        if (nonPersonalisedButton.IsAlive()) nonPersonalisedButton.OnClick.AddListener(AcceptNonPersonalised);
    }

    protected override void OnDestroy()
    {
        if (personalisedButton.IsAlive()) personalisedButton.OnClick.RemoveListener(AcceptPersonalised);
        if (nonPersonalisedButton.IsAlive()) nonPersonalisedButton.OnClick.RemoveListener(AcceptNonPersonalised);
    }

    public void AcceptPersonalised() => Answer(ConsentStatus.PERSONALIZED);
    public void AcceptNonPersonalised() => Answer(ConsentStatus.NON_PERSONALIZED);

    void Answer(ConsentStatus status)
    {
        if (IsPendingDestroy) return;
        SoundManager.Instance.PlayButtonClickSound();
        SceneObject.Destroy(SceneObject);
        Answered?.Invoke(status);
    }
}
