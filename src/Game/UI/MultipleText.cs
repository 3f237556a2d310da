using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;

namespace Pebblix.Game.UI;

/// <summary>One string written into several stacked texts (a headline's shadow, outline and face layers).</summary>
public class MultipleText : Component
{
    public List<Text> textsRefs = new();
    public bool b_RefreshChildTexts;
    public string text = "PERFECT";

    public void UpdateTexts()
    {
        if (b_RefreshChildTexts) textsRefs = new List<Text>(GetComponentsInChildren<Text>(true));
        if (textsRefs == null || textsRefs.Count == 0) return;
        foreach (var t in textsRefs)
        {
            if (!t.IsAlive()) continue;
            t.Value = text;
            t.ForceMeshUpdate();
        }
    }
}
