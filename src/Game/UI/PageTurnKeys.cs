using Pebblix.Engine.Input;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Game.Core;

namespace Pebblix.Game.UI;

/// <summary>
/// The desktop's ways to turn the start screen's pages: the left and right arrow keys, and the mouse
/// wheel (down for the next page, up for the previous). Only while the pages take touches and no
/// panel is open over them.
/// </summary>
public class PageTurnKeys : Component
{
    public HorizontalScrollSnapImp pages;
    /// <summary>The pages' group: it takes touches only on the start screen.</summary>
    public CanvasGroup pagesGroup;

    protected override void Update()
    {
        int turn = 0;
        if (Input.GetKeyDown(Key.Right)) turn++;
        if (Input.GetKeyDown(Key.Left)) turn--;
        float wheel = Input.MouseScrollDelta;
        if (wheel < 0f) turn++;
        else if (wheel > 0f) turn--;
        if (turn == 0 || !pages.IsAlive() || !PagesOnTop()) return;
        if (turn > 0) pages.NextScreen();
        else pages.PreviousScreen();
    }

    bool PagesOnTop()
    {
        if (pagesGroup.IsAlive() && !pagesGroup.BlocksRaycasts) return false;
        if (UIFader.Instance.IsCovering) return false;
        foreach (var panel in FindAllOfType<DecisionPanel>())
            if (panel.IsShown && panel.SceneObject.ActiveInHierarchy) return false;
        return true;
    }
}
