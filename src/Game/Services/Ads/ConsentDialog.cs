/*
 * Turns a click on either button into an Answered event carrying the chosen status. Awake hooks
 * both buttons to handlers that meet in Answer, which closes the dialog, and OnDestroy unhooks the
 * same handlers.
 */
using Pebblix.Engine.Content;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;

namespace Pebblix.Game.Services.Ads;

/// <summary>The consent dialog's buttons: personalised ads, or ads that are not personalised.</summary>
public class ConsentDialog : Component
{
    [Required] public Button personalisedButton;
    [Required] public Button nonPersonalisedButton;

    public event Action<ConsentStatus> Answered;

    protected override void Awake()
    {
        personalisedButton.OnClick.AddListener(AcceptPersonalised);
        nonPersonalisedButton.OnClick.AddListener(AcceptNonPersonalised);
    }

    protected override void OnDestroy()
    {
        personalisedButton.OnClick.RemoveListener(AcceptPersonalised);
        nonPersonalisedButton.OnClick.RemoveListener(AcceptNonPersonalised);
    }

    public void AcceptPersonalised() => Answer(ConsentStatus.PERSONALIZED);
    public void AcceptNonPersonalised() => Answer(ConsentStatus.NON_PERSONALIZED);

    void Answer(ConsentStatus status)
    {
        // The first answer marks the dialog for destruction, so a second click before it is gone
        // ends here.
        if (IsPendingDestroy) return;
        SoundManager.Instance.PlayButtonClickSound();
        // Comes before the event so that subscribers already find the dialog closing.
        SceneObject.Destroy(SceneObject);
        Answered?.Invoke(status);
    }
}
