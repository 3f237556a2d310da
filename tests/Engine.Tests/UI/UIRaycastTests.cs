using System.Numerics;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;

namespace Pebblix.Engine.Tests.UI;

public class UIRaycastTests
{
    // Screen 540 x 960 over a 1080 x 1920 canvas: the canvas centre is at (270, 480) on screen.
    static readonly Vector2 Centre = new(270, 480);

    [Fact]
    public void TopmostTouchTargetWinsAndTheListRunsTopFirst()
    {
        using var kit = new UITestKit();
        var back = UITestKit.With<Image>(UITestKit.Centered("back", kit.Canvas.Transform, Vector2.Zero, new(600, 600)));
        var button = UITestKit.Centered("button", back.Transform, Vector2.Zero, new(200, 100));
        var buttonImage = UITestKit.With<Image>(button);
        var label = UITestKit.With<Text>(UITestKit.Centered("label", button.Transform, Vector2.Zero, new(200, 100)));
        label.RaycastTarget = false;

        var hits = EventSystem.RaycastAll(Centre);
        Assert.Equal(new[] { "button", "back" }, hits.Select(h => h.SceneObject.Name));
        Assert.True(hits[0].Depth > hits[1].Depth);

        // Beside the button only the backdrop is hit; outside everything nothing is.
        Assert.Equal("back", EventSystem.Raycast(Centre + new Vector2(100, 0)).SceneObject.Name);
        Assert.False(EventSystem.IsPointerOverUI(new Vector2(5, 5)));

        // A later sibling is drawn on top, so it is hit first.
        var cover = UITestKit.With<Image>(UITestKit.Centered("cover", kit.Canvas.Transform, Vector2.Zero, new(50, 50)));
        Assert.Equal("cover", EventSystem.Raycast(Centre).SceneObject.Name);
        // A higher canvas beats a lower one whatever the scene order.
        var top = new SceneObject("Top").AddComponent<Canvas>();
        var low = new SceneObject("Low").AddComponent<Canvas>();
        top.SortOrder = 5;
        UITestKit.With<Image>(UITestKit.Centered("onTop", top.Transform, Vector2.Zero, new(50, 50)));
        UITestKit.With<Image>(UITestKit.Centered("onLow", low.Transform, Vector2.Zero, new(50, 50)));
        Assert.Equal(new[] { "onTop", "onLow", "cover", "button", "back" }, EventSystem.RaycastAll(Centre).Select(h => h.SceneObject.Name));
    }

    [Fact]
    public void GroupsThatDoNotBlockLetTouchesThroughButAlphaDoesNot()
    {
        using var kit = new UITestKit();
        var under = UITestKit.With<Image>(UITestKit.Centered("under", kit.Canvas.Transform, Vector2.Zero, new(400, 400)));
        var cover = UITestKit.Centered("cover", kit.Canvas.Transform, Vector2.Zero, new(1080, 1920));
        var coverImage = UITestKit.With<Image>(cover);
        var group = UITestKit.With<CanvasGroup>(cover);

        group.Alpha = 0f;
        Assert.Equal("cover", EventSystem.Raycast(Centre).SceneObject.Name); // invisible still catches touches

        group.BlocksRaycasts = false;
        Assert.Equal("under", EventSystem.Raycast(Centre).SceneObject.Name);

        // A child group that ignores its parents blocks again.
        var inner = UITestKit.Centered("inner", cover.Transform, Vector2.Zero, new(100, 100));
        UITestKit.With<Image>(inner);
        var innerGroup = UITestKit.With<CanvasGroup>(inner);
        Assert.Equal("under", EventSystem.Raycast(Centre).SceneObject.Name);
        innerGroup.IgnoreParentGroups = true;
        Assert.Equal("inner", EventSystem.Raycast(Centre).SceneObject.Name);

        // The touch-target flag, a disabled graphic and an inactive object all pass touches.
        group.BlocksRaycasts = true;
        inner.SceneObject.SetActive(false);
        coverImage.RaycastTarget = false;
        Assert.Equal("under", EventSystem.Raycast(Centre).SceneObject.Name);
        under.Enabled = false;
        Assert.False(EventSystem.IsPointerOverUI(Centre));
    }

    [Fact]
    public void MasksClipTouchesToTheViewport()
    {
        using var kit = new UITestKit();
        var viewport = UITestKit.Centered("viewport", kit.Canvas.Transform, Vector2.Zero, new(200, 200));
        UITestKit.With<RectMask>(viewport);
        UITestKit.With<Image>(UITestKit.Centered("wide", viewport.Transform, Vector2.Zero, new(1000, 100)));
        Assert.True(EventSystem.IsPointerOverUI(Centre));
        Assert.False(EventSystem.IsPointerOverUI(Centre + new Vector2(150, 0))); // on the item, outside the viewport
    }
}
