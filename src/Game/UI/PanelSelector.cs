using Pebblix.Engine.Scenes;

namespace Pebblix.Game.UI;

/// <summary>Shows one panel of a set and hides the others.</summary>
public class PanelSelector : Component
{
    public SceneObject[] panels = Array.Empty<SceneObject>();
    /// <summary>The panel shown on the first frame; -1 leaves them as authored.</summary>
    public int startSelectedIdx = -1;

    public int SelectedIdx { get; private set; } = -1;

    protected override void Start()
    {
        if (startSelectedIdx != -1) Select(startSelectedIdx);
    }

    public void Select(int idx)
    {
        if (idx < 0 || idx >= panels.Length) return;
        SelectedIdx = idx;
        for (int i = 0; i < panels.Length; i++)
            if (panels[i].IsAlive()) panels[i].SetActive(i == idx);
    }
}
