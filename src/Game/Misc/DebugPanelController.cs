using System.Globalization;
using Pebblix.Engine.Content;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Signals;
using Pebblix.Engine.Storage;
using Pebblix.Engine.UI;
using Pebblix.Game.Core;

namespace Pebblix.Game.Misc;

/// <summary>
/// The tester's panel, opened from the game page's debug button in debug mode: it shows the current
/// level's configuration and the quality level, jumps between levels, sets gold and stars, adds a
/// heart and wipes every saved value.
/// </summary>
public class DebugPanelController : Component
{
    [Required] public InputField levelInputField, goldInputField, starsInputField;
    [Required] public Text currLvlInfoText, qualityLevelText;
    [Required] public Button previousLevelButton, nextLevelButton, goToLevelButton, resetAllButton, setGoldButton, setStarsButton, addLiveButton, closeButton;
    /// <summary>A tap on the panel's backdrop closes it.</summary>
    [Required] public TouchDetector backdrop;

    static GameManager GM => GameManager.Instance;

    protected override void Awake()
    {
        Wire(previousLevelButton, PreviousLevel);
        Wire(nextLevelButton, NextLevel);
        Wire(goToLevelButton, GoToLevel);
        Wire(resetAllButton, ResetAll);
        Wire(setGoldButton, SetGold);
        Wire(setStarsButton, SetStars);
        Wire(addLiveButton, AddLive);
        Wire(closeButton, Close);
        backdrop.OnTouchClicked.AddListener(Close);
    }

    static void Wire(Button b, Action action) => b.OnClick.AddListener(action);

    protected override void Update()
    {
        var loader = GM.LevelLoader;
        currLvlInfoText.Value = loader.IsAlive() ? loader.GetCurrLvlString() ?? "" : "";
        qualityLevelText.Value = "Quality Level: " + App.QualityLevel;
    }

    public void PreviousLevel() => GM.PreviousLevel();
    public void NextLevel() => GM.NextLevel();

    public void GoToLevel()
    {
        if (TryRead(levelInputField, out int level)) GM.SetLevel(level);
    }

    public void ResetAll()
    {
        Log.Info("Debug: every saved value deleted");
        KeyValueStore.Current.DeleteAll();
        var data = GM.Data;
        Signals.Get<StarCountChanged>().Dispatch(data.GetCurrentStars());
        Signals.Get<HeartCountChanged>().Dispatch(data.GetCurrentHearts());
        Signals.Get<GoldAmountChanged>().Dispatch(data.GetCurrentGold());
        GM.RestartLevel();
    }

    public void SetGold()
    {
        if (TryRead(goldInputField, out int gold)) GM.Data.SetCurrentGold(gold);
    }

    public void SetStars()
    {
        if (TryRead(starsInputField, out int stars)) GM.Data.SetCurrentStars(stars);
    }

    public void AddLive() => GM.Data.IncreaseHearts(1);

    public void Close() => SceneObject.SetActive(false);

    // Text that is not a whole number changes nothing.
    static bool TryRead(InputField field, out int value)
    {
        value = 0;
        return int.TryParse(field.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }
}
