using Pebblix.Engine.Scenes;

namespace Pebblix.Game.UI;

/// <summary>The win screen's headline: a stacked text whose layers rise in and bend along a curve.</summary>
public class WinText : Component
{
    public MultipleText _multipleText;
    public List<TextAppearAnim> appearAnims = new();
    public List<WarpText> warps = new();

    protected override void Start() => Collect();

    void Collect()
    {
        appearAnims = new List<TextAppearAnim>(GetComponentsInChildren<TextAppearAnim>(true));
        warps = new List<WarpText>(GetComponentsInChildren<WarpText>(true));
    }

    public void SetText(string text)
    {
        if (!_multipleText.IsAlive()) _multipleText = GetComponentInChildren<MultipleText>(true);
        if (!_multipleText.IsAlive()) return;
        _multipleText.text = text;
        _multipleText.UpdateTexts();
    }

    public void DoAppearAnim()
    {
        if ((appearAnims == null || appearAnims.Count == 0) && (warps == null || warps.Count == 0)) Collect();
        foreach (var a in appearAnims) if (a.IsAlive()) a.DoAnimation();
        foreach (var w in warps) if (w.IsAlive()) w.DoTextWarp();
    }

    /// <summary>The headline shown for a number of stars earned.</summary>
    public static string HeadlineFor(int stars) => stars switch
    {
        >= 3 => "PERFECT!",
        2 => "AWESOME!",
        _ => "WELL DONE",
    };
}
