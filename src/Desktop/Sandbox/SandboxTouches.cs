/*
 * Keeps a pool of ring images that grows to the largest number of simultaneous touches seen and
 * does not shrink. In each late update ring i follows touch i, and the surplus rings are switched
 * off.
 */
using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using EngineInput = Pebblix.Engine.Input.Input;

namespace Pebblix.Desktop.Sandbox;

/// <summary>Shows every finger (and the held mouse) as a ring on the UI, to check input mapping by eye.</summary>
internal sealed class SandboxTouches : Component
{
    public Canvas Canvas;
    readonly List<Image> _rings = new();

    protected override void LateUpdate()
    {
        var touches = EngineInput.Touches;
        while (_rings.Count < touches.Count)
        {
            var o = new SceneObject("Touch");
            o.Transform.SetParent(Transform, false);
            var rect = o.AddComponent<UIRect>();
            rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
            rect.SizeDelta = new Vector2(150, 150);
            var img = o.AddComponent<Image>();
            img.Sprite = "ui/ring";
            // A ring lies right under the finger, so it must not catch the raycast meant for the
            // UI below it.
            img.RaycastTarget = false;
            img.Color = new Color(1f, 1f, 1f, 0.85f);
            _rings.Add(img);
        }
        for (int i = 0; i < _rings.Count; i++)
        {
            bool on = i < touches.Count;
            _rings[i].SceneObject.SetActive(on);
            // A surplus ring has no touch, and touches[i] would be past the end of the list.
            if (!on) continue;
            _rings[i].RectTransform.AnchoredPosition = Canvas.ScreenToCanvas(touches[i].Position);
        }
    }
}
