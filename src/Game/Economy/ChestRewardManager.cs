using Pebblix.Engine.Content;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Game.Levels;

namespace Pebblix.Game.Economy;

/// <summary>
/// Opens the chest bought with stars: a panel over the UI, one prize drawn from the authored weighted
/// table, and its gold granted at once by the panel.
/// </summary>
public class ChestRewardManager : Component
{
    public Canvas canvasRef;
    public ChestOpeningPanelController chestOpeningPanelTemplate;
    public ChestOpeningPanelController chestOpeningPanelInstance;
    public PrizeAndProbability[] PrizesAndProbabilities = Array.Empty<PrizeAndProbability>();
    public WeightedRandomList<PrizeItemInfo> WeightedRandomList { get; private set; } = new();

    protected override void Awake() => BuildTable();

    /// <summary>Makes the weighted list from the authored table; bad rows are logged and left out.</summary>
    public void BuildTable()
    {
        WeightedRandomList = new WeightedRandomList<PrizeItemInfo>();
        if (PrizesAndProbabilities == null) return;
        foreach (var row in PrizesAndProbabilities)
        {
            if (row?.PrizeItem == null) { Log.Warning("Chest prize table: a row without a prize is left out"); continue; }
            if (!(row.Probability >= 0f)) { Log.Warning($"Chest prize table: '{row.PrizeItem.Name}' has a bad weight and is left out"); continue; }
            try { WeightedRandomList.Add(row.PrizeItem, row.Probability); }
            catch (ArgumentException) { Log.Warning($"Chest prize table: '{row.PrizeItem.Name}' is listed twice; the first entry counts"); }
        }
    }

    /// <summary>True when a panel template and at least one prize are there.</summary>
    public bool CanOpen => chestOpeningPanelTemplate != null && WeightedRandomList.Count > 0;

    public void ShowChestScreen()
    {
        if (!CanOpen)
        {
            Log.Error("The chest has no panel template or no prizes");
            return;
        }
        var parent = canvasRef.IsAlive() ? canvasRef.Transform : UI.UIManager.MainCanvas?.Transform;
        var panel = Templates.Instantiate(chestOpeningPanelTemplate, parent);
        chestOpeningPanelInstance = panel;
        var prize = WeightedRandomList.TakeOne();
        panel.Configure(prize);
        panel.SceneObject.SetActive(true);
    }
}
