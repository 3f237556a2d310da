using System.Numerics;
using Pebblix.Engine.Input;
using Pebblix.Engine.Tests.UI;
using Pebblix.Engine.UI;
using PInput = Pebblix.Engine.Input.Input;

namespace Pebblix.Engine.Tests.Input;

public class PressQueueTests
{
    /// <summary>
    /// A window as the desktop has one: its callbacks report each change as it happens, but its state is
    /// only what holds when the frame polls it. A press and release between two frames leaves no state.
    /// </summary>
    sealed class Window : IInputSource
    {
        public readonly PressQueue Presses = new();
        public readonly bool[] Buttons = new bool[3];
        public readonly HashSet<Key> Keys = new();
        public Vector2 Mouse;
        public bool Callbacks = true;

        public void Click() { Press(0, true); Press(0, false); }
        public void Press(int button, bool down) { Buttons[button] = down; if (Callbacks) Presses.MouseButtonChanged(button, down); }
        public void Tap(Key key) => Presses.KeyTapped(key, heldNow: false);

        public void Poll(InputSnapshot snapshot)
        {
            Presses.Advance(b => Buttons[b], k => Keys.Contains(k));
            snapshot.HasMouse = true;
            snapshot.MousePosition = Mouse;
            Presses.Fill(snapshot);
            if (Presses.IsDown(0)) snapshot.AddPointer(0, Mouse);
        }
    }

    [Fact]
    public void AClickInsideOneFrameClicksTheButton_AndKeyTapsKeepTheirOrderBeforeIt()
    {
        using var kit = new UITestKit();
        var rect = UITestKit.Centered("play", kit.Canvas.Transform, Vector2.Zero, new Vector2(200, 100));
        UITestKit.With<Image>(rect);
        var button = UITestKit.With<Button>(rect);
        var seen = new List<string>();
        button.OnClick.AddListener(() => seen.Add("click"));
        var window = new Window { Mouse = new Vector2(270, 480) };
        PInput.SetSource(window);
        kit.Host.Step();

        // Ten instant clicks, each between two frames: every one lands.
        for (int i = 0; i < 10; i++)
        {
            window.Click();
            kit.Host.Step();
            Assert.True(PInput.GetMouseButtonDown(0));
            kit.Host.Step();
            Assert.True(PInput.GetMouseButtonUp(0));
        }
        Assert.Equal(10, seen.Count);

        // Escape tapped, then a click, all before the next frame: Escape first, then the click.
        seen.Clear();
        window.Tap(Key.Escape);
        window.Click();
        for (int i = 0; i < 4; i++)
        {
            kit.Host.Step();
            if (PInput.GetKeyDown(Key.Escape)) seen.Add("escape");
            if (PInput.GetKeyUp(Key.Escape)) seen.Add("escape up");
        }
        Assert.Equal(new[] { "escape", "escape up", "click" }, seen);
        Assert.Equal(0, window.Presses.PendingCount);
    }

    [Fact]
    public void WithoutCallbacksTheWindowStateIsFollowed_AndAHeldKeyStaysHeld()
    {
        using var kit = new UITestKit();
        var window = new Window { Callbacks = false, Mouse = new Vector2(100, 100) };
        PInput.SetSource(window);
        kit.Host.Step();

        window.Press(0, true);
        kit.Host.Step();
        Assert.True(PInput.GetMouseButtonDown(0));
        Assert.Equal(TouchPhase.Began, PInput.GetTouch(0).Phase);
        kit.Host.Step();
        Assert.True(PInput.GetMouseButton(0));
        window.Press(0, false);
        kit.Host.Step();
        Assert.True(PInput.GetMouseButtonUp(0));

        // A key reported pressed and still down is held until the window lets it go.
        window.Keys.Add(Key.M);
        window.Presses.KeyTapped(Key.M, heldNow: true);
        kit.Host.Step();
        Assert.True(PInput.GetKeyDown(Key.M));
        kit.Host.Step(); kit.Host.Step();
        Assert.True(PInput.GetKey(Key.M));
        window.Keys.Remove(Key.M);
        kit.Host.Step();
        Assert.True(PInput.GetKeyUp(Key.M));
    }
}
