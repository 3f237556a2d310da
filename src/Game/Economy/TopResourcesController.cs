/*
 * Shows the star, heart and gold counts. Awake subscribes one update method per counter to its
 * change signal and OnDestroy removes them again. Awake writes no values itself;
 * UpdateAllResources reads the current ones from the player data and passes them through the same
 * methods.
 */
using System.Globalization;
using Pebblix.Engine.Content;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Signals;
using Pebblix.Engine.Tweens;
using Pebblix.Engine.UI;
using Pebblix.Game.Core;

namespace Pebblix.Game.Economy;

/// <summary>The counters of stars, hearts and gold; they follow the player data through its change signals.</summary>
public class TopResourcesController : Component
{
    [Required] public Text starsText, heartsText, goldText;

    /// <summary>
    /// The latest fade of the hearts text, null until the first one.
    /// </summary>
    Tween _heartsFade;

    protected override void Awake()
    {
        Signals.Get<StarCountChanged>().AddListener(UpdateStarsText);
        Signals.Get<HeartCountChanged>().AddListener(UpdateHeartsText);
        Signals.Get<GoldAmountChanged>().AddListener(UpdateGoldText);
    }

    /// <summary>
    /// Mirrors Awake: a listener left behind would let a signal reach this component after its end.
    /// </summary>
    protected override void OnDestroy()
    {
        Signals.Get<StarCountChanged>().RemoveListener(UpdateStarsText);
        Signals.Get<HeartCountChanged>().RemoveListener(UpdateHeartsText);
        Signals.Get<GoldAmountChanged>().RemoveListener(UpdateGoldText);
        _heartsFade?.Kill();
    }

    public void UpdateAllResources()
    {
        var data = GameManager.Instance.Data;
        UpdateStarsText(data.GetCurrentStars());
        UpdateHeartsText(data.GetCurrentHearts());
        UpdateGoldText(data.GetCurrentGold());
    }

    public void UpdateStarsText(int starAmount)
    {
        starsText.Value = starAmount.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateHeartsText(int heartsAmount)
    {
        heartsText.Value = heartsAmount.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateGoldText(int goldAmount)
    {
        goldText.Value = GeneralUtils.FormatGold(goldAmount);
    }

    public void FadeHeartsCount(bool fadeIn, float duration)
    {
        // Stops the earlier fade, so that two tweens don't pull the same alpha in opposite
        // directions.
        _heartsFade?.Kill();
        _heartsFade = heartsText.TweenAlpha(fadeIn ? 1f : 0f, duration);
    }
}
