using System.Globalization;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Signals;
using Pebblix.Engine.UI;
using Pebblix.Game.Core;
using Pebblix.Game.Services;
using Pebblix.Game.UI;

namespace Pebblix.Game.Economy;

/// <summary>
/// The chest on the game page: "{stars}/{price}" and a progress bar. With enough stars a tap opens the
/// chest and spends the price; with too few it says so.
/// </summary>
public class ChestButton : Component
{
    public const string NotEnoughStarsMessage = "Keep playing to earn more stars";

    [Engine.Content.Serialized] public int StarsToUnlock { get; set; } = 10;
    public Slider progress;
    public Text text;
    /// <summary>The chest's button; its taps call <see cref="ChestClicked"/>.</summary>
    public Button button;

    protected override void Awake()
    {
        Signals.Get<StarCountChanged>().AddListener(Refresh);
        if (!button.IsAlive()) button = GetComponent<Button>();
        if (button.IsAlive()) button.OnClick.AddListener(ChestClicked);
    }

    protected override void OnDestroy()
    {
        Signals.Get<StarCountChanged>().RemoveListener(Refresh);
        if (button.IsAlive()) button.OnClick.RemoveListener(ChestClicked);
    }

    public void Refresh(int stars)
    {
        if (text.IsAlive())
            text.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", stars, StarsToUnlock);
        if (progress.IsAlive())
            progress.Value = StarsToUnlock > 0 ? (float)stars / StarsToUnlock : 1f;
    }

    public void ChestClicked()
    {
        SoundManager.Instance.PlayButtonClickSound();
        var gm = GameManager.Instance;
        var data = gm.Data;
        if (data.GetCurrentStars() >= StarsToUnlock)
        {
            var chest = gm.ChestRewardManager.IsAlive() ? gm.ChestRewardManager : FindAnyOfType<ChestRewardManager>(true);
            // Stars are only spent on a chest that can really open.
            if (!chest.IsAlive() || !chest.CanOpen)
            {
                Engine.Logging.Log.Error("The chest can't be opened: no chest manager, panel or prize table");
                return;
            }
            chest.ShowChestScreen();
            data.IncreaseStars(-StarsToUnlock);
            return;
        }
        PopupTextController.Instance.CreatePopupText(NotEnoughStarsMessage, 1f, GeneralUtils.BtnPosToFloat(0.1f));
    }
}
