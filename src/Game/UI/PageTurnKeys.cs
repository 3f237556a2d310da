using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Input;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Game.Core;

namespace Pebblix.Game.UI;

/// <summary>
/// The desktop's ways to turn the start screen's pages: the left and right arrow keys, and the mouse
/// wheel (down for the next page, up for the previous). Only while the pages take touches and nothing
/// covers them.
/// </summary>
public class PageTurnKeys : Component
{
    [Required] public HorizontalScrollSnapImp pages;
    /// <summary>The pages' group: it takes touches only on the start screen.</summary>
    [Required] public CanvasGroup pagesGroup;

    protected override void Update()
    {
        int turn = 0;
        if (Input.GetKeyDown(Key.Right)) turn++;
        if (Input.GetKeyDown(Key.Left)) turn--;
        float wheel = Input.MouseScrollDelta;
        if (wheel < 0f) turn++;
        else if (wheel > 0f) turn--;
        if (turn == 0 || !PagesOnTop()) return;
        if (turn > 0) pages.NextScreen();
        else pages.PreviousScreen();
    }

    // Whatever a tap in the middle of the screen would reach must be part of the pages: a panel, the
    // chest or the debug panel over them keeps the keys to itself.
    bool PagesOnTop()
    {
        if (!pagesGroup.BlocksRaycasts) return false;
        if (UIFader.Instance.IsCovering) return false;
        var hit = EventSystem.Raycast(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));
        for (var t = hit.SceneObject?.Transform; t != null; t = t.Parent)
            if (t == pages.Transform) return true;
        return false;
    }
}
