/*
 * Draws a gear out of plain circles when the component wakes and makes its own scene object the
 * button. Awake stacks the circles through Circle, then adds the Button and hooks up Clicked.
 * Clicked plays the click sound and opens SettingsPanel over the game manager's UI; SettingsShots
 * calls it directly to get the same result as a press.
 */
using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Game.Core;
using Pebblix.Game.Services;

namespace Pebblix.Game.Settings;

/// <summary>The gear on the game page: a round button like the info button that opens the settings panel.</summary>
public class SettingsButton : Component
{
    const int Teeth = 8;
    public Button Button { get; private set; }

    protected override void Awake()
    {
        var white = Circle("Visual", Transform, Vector2.Zero, 118f, Color.White, raycast: true);
        Circle("Ring", white.Transform, Vector2.Zero, 102f, Color.FromHex("#7B5BD6"), raycast: false);
        var ink = Color.White;
        // A gear of circles: teeth round a wheel, a hole in the middle.
        for (int i = 0; i < Teeth; i++)
        {
            // The teeth sit 45 degrees apart on a radius of 31. Each is 22 across, so it reaches
            // from 20 to 42 out: rooted in the wheel (radius 30) and inside the ring's edge (51).
            float a = i * MathF.Tau / Teeth;
            Circle("Tooth", white.Transform, new Vector2(MathF.Cos(a), MathF.Sin(a)) * 31f, 22f, ink, raycast: false);
        }
        Circle("Wheel", white.Transform, Vector2.Zero, 60f, ink, raycast: false);
        Circle("Hole", white.Transform, Vector2.Zero, 24f, Color.FromHex("#7B5BD6"), raycast: false);
        Button = SceneObject.AddComponent<Button>();
        Button.OnClick.AddListener(Clicked);
    }

    public void Clicked()
    {
        SoundManager.Instance.PlayButtonClickSound();
        SettingsPanel.Open(GameManager.Instance.uiManager);
    }

    static UIRect Circle(string name, Transform parent, Vector2 at, float size, Color color, bool raycast)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var r = obj.AddComponent<UIRect>();
        r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f);
        r.SizeDelta = new Vector2(size);
        r.AnchoredPosition = at;
        var img = obj.AddComponent<Image>();
        img.Sprite = "ui/circle";
        img.Color = color;
        img.RaycastTarget = raycast;
        return r;
    }
}
