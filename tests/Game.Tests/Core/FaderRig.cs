using System.Numerics;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Game.Core;

namespace Pebblix.Game.Tests.Core;

/// <summary>A fader as the scenes author it: a canvas, the fader, and its cover with a group and an image.</summary>
public static class FaderRig
{
    public static UIFader Build()
    {
        var canvas = new SceneObject("Fader Canvas");
        canvas.AddComponent<Canvas>().SortOrder = 100;
        var faderObject = new SceneObject("Fader");
        // Fields are set before the fader wakes, as content does.
        faderObject.SetActive(false);
        faderObject.Transform.SetParent(canvas.Transform, false);
        var cover = new SceneObject("Cover");
        cover.Transform.SetParent(faderObject.Transform, false);
        var rect = cover.AddComponent<UIRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var group = cover.AddComponent<CanvasGroup>();
        var image = cover.AddComponent<Image>();
        var fader = faderObject.AddComponent<UIFader>();
        fader.canvasGroup = group;
        fader.raycastImage = image;
        faderObject.SetActive(true);
        return fader;
    }
}
