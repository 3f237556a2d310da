/*
 * Checks where a popup message is placed, as a fraction of the screen height counted from the top.
 * The theories test the plain arithmetic for a button and for a pointer; the two scene tests run
 * the overloads that find the selected control or the finger themselves.
 */
using System.Numerics;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Game.Economy;

namespace Pebblix.Game.Tests.Economy;

public class MessagePlacementTests
{
    /// <summary>
    /// The centre is measured upwards from the middle of the canvas, so the result is 0.5 - centreY
    /// / height - offset. For 480 of 1920 with offset 0.1 that is 0.5 - 0.25 - 0.1 = 0.15.
    /// </summary>
    [Theory]
    [InlineData(0f, 1920f, 0f, 0.5f)]
    [InlineData(480f, 1920f, 0f, 0.25f)]
    [InlineData(-960f, 1920f, 0f, 1f)]
    [InlineData(480f, 1920f, 0.1f, 0.15f)]
    [InlineData(1200f, 1920f, 0f, -0.125f)]  // off the canvas: not clamped
    public void ButtonHeightIsTheCentreMeasuredFromTheTop(float centreY, float height, float offset, float expected)
        => Assert.Equal(expected, GeneralUtils.BtnPosToFloat(centreY, height, offset), 5);

    /// <summary>
    /// The pointer is measured from the bottom edge, giving 1 - y / height - offset: 240 of 960
    /// with 0.05 is 0.7.
    /// </summary>
    [Theory]
    [InlineData(960f, 960f, 0f, 0f)]
    [InlineData(0f, 960f, 0f, 1f)]
    [InlineData(240f, 960f, 0.05f, 0.7f)]
    public void TouchHeightIsThePointerMeasuredFromTheTop(float y, float height, float offset, float expected)
        => Assert.Equal(expected, GeneralUtils.TouchPosToFloat(y, height, offset), 5);

    static UIRect Centered(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var r = obj.AddComponent<UIRect>();
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }

    [Fact]
    public void MessageGoesAtThePressedControlOrMidHeightWithoutOne()
    {
        Screen.Set(540, 960);
        using var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var panel = Centered("panel", canvas.Transform, new Vector2(0, 300), new Vector2(600, 600));
        var button = Centered("button", panel.Transform, new Vector2(0, 180), new Vector2(200, 100));

        // Without a selected control the answer is exactly 0.5; the offset is not applied.
        Assert.Equal(0.5f, GeneralUtils.BtnPosToFloat(0.1f));

        EventSystem.SetSelected(button.SceneObject);
        // Centre 480 canvas units above the middle of a 1920-unit canvas: a quarter from the top.
        Assert.Equal(0.25f, GeneralUtils.BtnPosToFloat(0f), 4);
        Assert.Equal(0.2f, GeneralUtils.BtnPosToFloat(0.05f), 4);

        // After a frame the destroyed button no longer counts as selected, and the placement falls
        // back to mid-height.
        SceneObject.Destroy(button.SceneObject);
        host.Step();
        Assert.Equal(0.5f, GeneralUtils.BtnPosToFloat(0f));
    }

    [Fact]
    public void MessageGoesAtTheFinger()
    {
        Screen.Set(540, 960);
        using var host = new HeadlessHost();
        new SceneObject("Canvas").AddComponent<Canvas>();
        host.Input.Down(0, new Vector2(100, 240));
        host.Step();
        Assert.Equal(0.75f, GeneralUtils.TouchPosToFloat(0f), 4);
        Assert.Equal(0.65f, GeneralUtils.TouchPosToFloat(0.1f), 4);
    }
}
