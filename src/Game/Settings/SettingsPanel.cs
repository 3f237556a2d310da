/*
 * Turns a confirmation dialog into the settings screen and ties its sliders and switches to
 * GameSettings. Open returns the panel on show, or asks the UI manager for a new DecisionPanel,
 * attaches this component to it and has Build lay out the rows. A control's change goes through
 * its callback into a GameSettings setter, which stores and applies it and raises Changed; Refresh
 * listens to that and brings the full-screen switch into line. OnDestroy ends the subscription.
 */
using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Game.UI;

namespace Pebblix.Game.Settings;

/// <summary>
/// The settings panel opened from the start screen's gear: sound and music volume sliders and the
/// full-screen, colour-blind palette and reduced-motion switches. Made on the confirmation panel (its
/// title, dark background and Done button), the rows laid out in code; every change is stored at once.
/// </summary>
public class SettingsPanel : Component
{
    public const string Title = "Settings";
    public const string DoneLabel = "Done";
    public const string SoundLabel = "Sound", MusicLabel = "Music", FullscreenLabel = "Full screen",
        ColourBlindLabel = "Colour-blind balls", ReducedMotionLabel = "Reduced motion";

    /// <summary>
    /// Can still point at a panel that was closed or destroyed, so read it through Current, which
    /// checks the component, the dialog and its visibility.
    /// </summary>
    static SettingsPanel _current;

    /// <summary>The open panel, or null.</summary>
    public static SettingsPanel Current => _current.IsAlive() && _current.Panel.IsAlive() && _current.Panel.IsShown ? _current : null;

    public DecisionPanel Panel { get; private set; }
    public Slider Sound { get; private set; }
    public Slider Music { get; private set; }
    public Toggle Fullscreen { get; private set; }
    public Toggle ColourBlind { get; private set; }
    public Toggle ReducedMotion { get; private set; }

    /// <summary>Opens the panel over <paramref name="ui"/>; the one already open when there is one.</summary>
    public static SettingsPanel Open(UIManager ui)
    {
        if (Current != null) return Current;
        if (!ui.IsAlive()) return null;
        var panel = ui.ShowConfirmation(Title, "", DoneLabel, DoneLabel, null);
        if (panel == null) return null;
        // One button is enough here: the quit button is hidden and Build moves the continue button
        // to the middle.
        if (panel.quitButton.IsAlive()) panel.quitButton.SceneObject.SetActive(false);
        var settings = panel.SceneObject.AddComponent<SettingsPanel>();
        settings.Build(panel);
        _current = settings;
        return settings;
    }

    public void Close()
    {
        if (Panel.IsAlive() && Panel.IsShown) Panel.ButtonContinueClicked();
    }

    void Build(DecisionPanel panel)
    {
        Panel = panel;
        if (panel.messageText.IsAlive()) panel.messageText.SceneObject.SetActive(false);
        var frame = panel.panelTransform?.SceneObject.GetComponent<UIRect>();
        if (frame != null) frame.SizeDelta = new Vector2(900f, 1320f);
        var shadow = panel.panelTransform?.Find("Shadow")?.SceneObject.GetComponent<UIRect>();
        if (shadow != null) shadow.SizeDelta = new Vector2(900f, 1320f);
        var ok = panel.continueButton.GetComponent<UIRect>();
        if (ok != null) ok.AnchoredPosition = ok.AnchoredPosition with { X = 0f };

        var body = panel.panelTransform;
        // Offsets from the panel's middle, each call lowering y for its own row: 330, 160, -10,
        // -150, -290. A further row has to stay inside the 1320-tall frame, which ends at -660.
        float y = 330f;
        Sound = SliderRow(body, SoundLabel, y, GameSettings.SoundVolume, v => GameSettings.SoundVolume = (int)v);
        Music = SliderRow(body, MusicLabel, y -= 170f, GameSettings.MusicVolume, v => GameSettings.MusicVolume = (int)v);
        Fullscreen = ToggleRow(body, FullscreenLabel, y -= 170f, GameSettings.Fullscreen, on => GameSettings.Fullscreen = on);
        ColourBlind = ToggleRow(body, ColourBlindLabel, y -= 140f, GameSettings.ColourBlindBalls, on => GameSettings.ColourBlindBalls = on);
        ReducedMotion = ToggleRow(body, ReducedMotionLabel, y -= 140f, GameSettings.ReducedMotion, on => GameSettings.ReducedMotion = on);
        GameSettings.Changed += Refresh;
    }

    protected override void OnDestroy()
    {
        // Changed is a static event: left subscribed, it would keep this panel reachable and go on
        // calling it. The field is cleared only if no newer panel has taken it.
        GameSettings.Changed -= Refresh;
        if (_current == this) _current = null;
    }

    // F11 while the panel is open moves the switch too.
    void Refresh()
    {
        if (!Fullscreen.IsAlive()) return;
        // Set without notifying, as a notification would run the row's callback and write the
        // setting again from inside Changed. That callback also switches the Off knob, so the knob
        // is switched by hand below.
        Fullscreen.SetIsOnWithoutNotify(GameSettings.Fullscreen);
        var off = Fullscreen.Transform.Find("Off")?.SceneObject.GetComponent<Image>();
        if (off != null) off.Enabled = !GameSettings.Fullscreen;
    }

    static readonly Color Ink = Color.FromHex("#3B2A4A"), Track = Color.FromHex("#E4DCEB"), Fill = Color.FromHex("#3DCB6B");

    static UIRect Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var r = obj.AddComponent<UIRect>();
        r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f);
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return r;
    }

    static Image Img(UIRect r, Color color, string sprite, bool raycast)
    {
        var img = r.SceneObject.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        img.RaycastTarget = raycast;
        return img;
    }

    static void Label(Transform parent, string text, float y)
    {
        // Centred at -170 and 440 wide, the label runs from -390 to 50, while a slider track
        // starts at 20. It is no raycast target, so the overlap does not catch presses meant for
        // the track.
        var r = Rect(text, parent, new Vector2(-170f, y), new Vector2(440f, 100f));
        var t = r.SceneObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = 54;
        t.FontStyle = FontStyle.Bold;
        t.Alignment = TextAnchor.MiddleLeft;
        t.Color = Ink;
        t.RaycastTarget = false;
    }

    static Slider SliderRow(Transform parent, string label, float y, int value, Action<float> changed)
    {
        Label(parent, label, y);
        var track = Rect(label + " Slider", parent, new Vector2(200f, y), new Vector2(360f, 44f));
        Img(track, Track, "ui/button", raycast: true);
        var fill = Rect("Fill", track.Transform, Vector2.Zero, Vector2.Zero);
        Img(fill, Fill, "ui/button", raycast: false);
        var handleArea = Rect("Handle Area", track.Transform, Vector2.Zero, Vector2.Zero);
        handleArea.AnchorMin = Vector2.Zero; handleArea.AnchorMax = Vector2.One;
        // The handle's anchors span the track's height, so its size adds to it: 84 tall, as wide.
        var handle = Rect("Handle", handleArea.Transform, Vector2.Zero, new Vector2(84f, 84f - 44f));
        var knob = handle.SceneObject.AddComponent<Image>();
        knob.Sprite = "ui/circle";
        knob.Color = Color.White;
        knob.RaycastTarget = false;
        var ring = Rect("Ring", handle.Transform, Vector2.Zero, new Vector2(60f, 60f));
        var dot = ring.SceneObject.AddComponent<Image>();
        dot.Sprite = "ui/circle";
        dot.Color = Fill;
        dot.RaycastTarget = false;
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 100f;
        slider.WholeNumbers = true;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        // The range is set first so that a value such as 60 is read against 0..100. The value goes
        // in silently and before the listener is added, so opening the panel neither stores a
        // setting nor raises Changed.
        slider.SetValueWithoutNotify(value);
        slider.OnValueChanged.AddListener(v => changed(v));
        return slider;
    }

    static Toggle ToggleRow(Transform parent, string label, float y, bool on, Action<bool> changed)
    {
        Label(parent, label, y);
        var box = Rect(label + " Switch", parent, new Vector2(290f, y), new Vector2(150f, 84f));
        Img(box, Track, "ui/button", raycast: true);
        // Refresh finds this knob by the name "Off" directly under the switch, so keep both the
        // name and the parent. Set 33 off the middle with a radius of 42, the two knobs end flush
        // with the 150-wide box: 33 + 42 = 75.
        var off = Rect("Off", box.Transform, new Vector2(-33f, 0f), new Vector2(84f, 84f));
        var offImg = off.SceneObject.AddComponent<Image>();
        offImg.Sprite = "ui/circle";
        offImg.Color = Color.FromHex("#FFFFFF");
        offImg.RaycastTarget = false;
        var knob = Rect("On", box.Transform, new Vector2(33f, 0f), new Vector2(84f, 84f));
        var img = knob.SceneObject.AddComponent<Image>();
        img.Sprite = "ui/circle";
        img.Color = Fill;
        img.RaycastTarget = false;
        var toggle = box.SceneObject.AddComponent<Toggle>();
        toggle.Graphic = img;
        toggle.SetIsOnWithoutNotify(on);
        offImg.Enabled = !on;
        // The toggle is given just the On knob as its graphic, so the Off knob is switched here,
        // to the opposite state, before the setting changes.
        toggle.OnValueChanged.AddListener(v => { offImg.Enabled = !v; changed(v); });
        return toggle;
    }
}
