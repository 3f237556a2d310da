/*
 * Registers the sandbox scene with its sounds and builds everything in it from code. Register
 * stores a builder under Name; when that runs, Build makes the camera, walls, pegs, ground, tint
 * zone, counter and spawner, then passes the spawner and the ground to BuildUi. The UI works on
 * those two objects directly: the button raises the spawner's target and the timer holds the
 * ground. Block and Child are the helpers for solid boxes and for UI elements pinned to one
 * anchor.
 */
using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.Audio;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using EngineCamera = Pebblix.Engine.Rendering.Camera;

namespace Pebblix.Desktop.Sandbox;

/// <summary>
/// The engine's test bed (--scene sandbox): balls pour onto a concave ground that changes shape every
/// second, a zone paints the balls that cross it, a button drops more, and fingers show as rings.
/// </summary>
internal static class SandboxScene
{
    public const string Name = "sandbox";

    public static void Register(int balls)
    {
        // A count of zero or less falls back to 40. The count is captured here, so each build of
        // the scene starts with the same target.
        SceneManager.Register(Name, scene => Build(scene, balls > 0 ? balls : 40));
        // The key must stay equal to the one SandboxSpawner.PlayHit asks for; the click sound
        // below is tied in the same way to the drop button's listener.
        SoundLibrary.Register("sandbox/tick", () => SoundSynth.ToClip("sandbox/tick",
            SoundSynth.Decay(SoundSynth.Mix(SoundSynth.Tone(1250, 0.05f, Waveform.Sine, 0.5f), SoundSynth.Noise(0.05f, 0.15f, 0.5f)), 0.012f)));
        SoundLibrary.Register("sandbox/pop", () => SoundSynth.ToClip("sandbox/pop",
            SoundSynth.Reverb(SoundSynth.Decay(SoundSynth.Sweep(420, 980, 0.14f, Waveform.Sine, 0.6f), 0.035f), 0.25f, 0.2f)));
        SoundLibrary.Register("sandbox/click", () => SoundSynth.ToClip("sandbox/click",
            SoundSynth.Decay(SoundSynth.Mix(SoundSynth.Tone(SoundSynth.Note("E6"), 0.08f, Waveform.Triangle, 0.5f), SoundSynth.Tone(SoundSynth.Note("B6"), 0.08f, Waveform.Sine, 0.2f)), 0.02f)));
    }

    static void Build(Scene scene, int balls)
    {
        RenderSettings.AmbientColor = new Color(0.52f, 0.52f, 0.58f);
        RenderSettings.LightColor = new Color(0.6f, 0.58f, 0.54f);

        var camObj = new SceneObject("Main Camera", scene) { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<EngineCamera>();
        cam.FieldOfView = 60f;
        cam.BackgroundColor = Color.FromHex("#2A3A5E");

        // Side walls: the shaft the balls fall in (the camera's background is its back).
        Block(scene, "Left wall", new Vector3(-3.25f, 0, 0.3f), new Vector3(0.3f, 13f, 1.2f), Color.FromHex("#6B4F3A"), collide: true);
        // A wall centred at 3.25 and 0.3 wide has its inner face at 3.25 - 0.15 = 3.1, which is
        // where SandboxGround's default Left and Right end. Moving a wall without them opens a gap
        // or an overlap. The height of 13 reaches y = 6.5, above the highest spawn point at 6.2.
        Block(scene, "Right wall", new Vector3(3.25f, 0, 0.3f), new Vector3(0.3f, 13f, 1.2f), Color.FromHex("#6B4F3A"), collide: true);

        // Pegs that scatter the pour.
        for (int i = 0; i < 7; i++)
        {
            var peg = new SceneObject("Peg", scene);
            // Seven pegs run from x = -2.4 to 2.4 in two staggered rows: even ones at 2.9, odd
            // ones at 2.3, so peg 3 sits at (0, 2.3).
            float x = -2.4f + i * 0.8f, y = (i & 1) == 0 ? 2.9f : 2.3f;
            peg.Transform.Position = new Vector3(x, y, 0f);
            // The radius is half of the 0.32 width given to the view below; change both together
            // or balls will bounce off something other than what is drawn.
            peg.AddComponent<CircleCollider2D>().Radius = 0.16f;
            var view = peg.AddComponent<ShapeRenderer>();
            view.Shape = PrimitiveShape.Cylinder;
            view.Size = new Vector3(0.32f, 0.6f, 0.32f);
            // The quarter turn about X lays the 0.6 side along Z, so the round section lies in the
            // XY plane, like the circle collider.
            peg.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            view.SharedMaterial = new Material(Color.FromHex("#8FA3C7")) { Glossiness = 0.5f };
        }

        var ground = new SceneObject("Ground", scene);
        // Added ahead of SandboxGround, whose Awake looks this collider up and uses it at once.
        ground.AddComponent<PolygonCollider2D>();
        var groundShape = ground.AddComponent<SandboxGround>();

        var zone = new SceneObject("Tint zone", scene);
        zone.Transform.Position = new Vector3(1.2f, 0.6f, 0f);
        var box = zone.AddComponent<BoxCollider2D>();
        // The same 2.6 by 0.9 is repeated in the quad's size and, halved to 1.3 and 0.45, in the
        // outline corners, so all three need the same edit.
        box.Size = new Vector2(2.6f, 0.9f);
        box.IsTrigger = true;
        var tint = zone.AddComponent<SandboxTintZone>();
        tint.Tint = Color.FromHex("#FFD23F");
        var zoneView = zone.AddComponent<ShapeRenderer>();
        zoneView.Shape = PrimitiveShape.Quad;
        zoneView.Size = new Vector3(2.6f, 0.9f, 1f);
        zoneView.SharedMaterial = new Material(new Color(1f, 0.72f, 0.05f, 0.45f)) { Unlit = true };
        var edge = zone.AddComponent<LineRenderer>();
        edge.UseWorldSpace = false;
        edge.Loop = true;
        edge.Width = 0.035f;
        edge.Color = new Color(1f, 0.85f, 0.3f, 1f);
        // Corners are relative to the zone because UseWorldSpace is off, and Loop joins the last
        // to the first. The Z of -0.01 puts the line slightly nearer the camera than the quad.
        edge.Positions = new[] { new Vector3(-1.3f, -0.45f, -0.01f), new Vector3(-1.3f, 0.45f, -0.01f), new Vector3(1.3f, 0.45f, -0.01f), new Vector3(1.3f, -0.45f, -0.01f) };

        var counterObj = new SceneObject("Balls left", scene);
        counterObj.Transform.Position = new Vector3(0, 3.6f, -0.5f);
        var counter = counterObj.AddComponent<WorldText>();
        counter.Size = 0.42f;
        counter.Color = Color.White;

        var spawnerObj = new SceneObject("Spawner", scene);
        // One spawner serves the scene, since balls reach it through the static
        // SandboxSpawner.Instance. Target replaces the component's own default with the registered
        // count.
        var spawner = spawnerObj.AddComponent<SandboxSpawner>();
        spawner.Target = balls;
        spawner.Counter = counter;

        // Comes last because the button and the timer need the spawner and the ground to exist.
        BuildUi(scene, spawner, groundShape);
    }

    /// <summary>
    /// The optional collider takes only X and Y of the size; Z affects the drawn cube alone.
    /// </summary>
    static void Block(Scene scene, string name, Vector3 pos, Vector3 size, Color color, bool collide)
    {
        var o = new SceneObject(name, scene);
        o.Transform.Position = pos;
        var r = o.AddComponent<ShapeRenderer>();
        r.Shape = PrimitiveShape.Cube;
        r.Size = size;
        r.SharedMaterial = new Material(color);
        if (collide) o.AddComponent<BoxCollider2D>().Size = new Vector2(size.X, size.Y);
    }

    static void BuildUi(Scene scene, SandboxSpawner spawner, SandboxGround ground)
    {
        var canvasObj = new SceneObject("Canvas", scene);
        var canvas = canvasObj.AddComponent<Canvas>();

        var panel = Child(canvasObj, "Title panel", new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(760, 130));
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = new Color(0f, 0f, 0f, 0.28f);
        panelImage.CornerRadius = 30f;
        // The panel is decoration, so it is kept from catching pointer input.
        panelImage.RaycastTarget = false;

        var title = Child(canvasObj, "Title", new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(900, 110));
        var titleText = title.AddComponent<Text>();
        titleText.Value = "Pebblix sandbox";
        titleText.FontSize = 72;
        titleText.FontStyle = FontStyle.Bold;
        titleText.Alignment = TextAnchor.MiddleCenter;
        titleText.Color = Color.White;
        titleText.OutlineColor = new Color(0, 0, 0, 0.45f);
        titleText.OutlineWidth = 3f;

        var button = Child(canvasObj, "Drop button", new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(520, 150));
        var img = button.AddComponent<Image>();
        img.Sprite = "ui/button";
        img.Type = ImageType.Sliced;
        img.Color = Color.FromHex("#3DDC97");
        var btn = button.AddComponent<Button>();
        btn.TargetGraphic = img;
        var sound = button.AddComponent<AudioSource>();
        btn.OnClick.AddListener(() =>
        {
            // Only the target goes up here; the spawner pours the balls over the next frames,
            // about 20 / 24 = 0.8 seconds at its default rate. The number is also written out in
            // the label text below.
            spawner.AddBalls(20);
            sound.PlayOneShot(SoundLibrary.Get("sandbox/click"));
        });
        var label = Child(button, "Label", new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(500, 120));
        var labelText = label.AddComponent<Text>();
        labelText.Value = "DROP 20 MORE";
        labelText.FontSize = 58;
        labelText.FontStyle = FontStyle.Bold;
        labelText.Alignment = TextAnchor.MiddleCenter;
        labelText.Color = Color.White;
        labelText.OutlineColor = new Color(0.05f, 0.35f, 0.2f, 0.8f);
        labelText.OutlineWidth = 3f;
        // The label covers most of the button, so it must not take the presses meant for the
        // button's image.
        labelText.RaycastTarget = false;

        var hearts = Child(canvasObj, "Hearts", new Vector2(0f, 1f), new Vector2(110, -210), new Vector2(110, 110));
        hearts.AddComponent<Image>().Sprite = "ui/heart";
        var stars = Child(canvasObj, "Stars", new Vector2(1f, 1f), new Vector2(-110, -210), new Vector2(110, 110));
        stars.AddComponent<Image>().Sprite = "ui/star";
        var coin = Child(canvasObj, "Coin", new Vector2(0.5f, 1f), new Vector2(0, -210), new Vector2(100, 100));
        coin.AddComponent<Image>().Sprite = "ui/coin";

        var timerBack = Child(canvasObj, "Timer back", new Vector2(1f, 0f), new Vector2(-110, 150), new Vector2(120, 120));
        var back = timerBack.AddComponent<Image>();
        back.Sprite = "ui/circle";
        back.Color = new Color(0f, 0f, 0f, 0.3f);
        // Parented to the dark circle and smaller than it, 100 against 120, which leaves a rim
        // visible around the pie.
        var timer = Child(timerBack, "Timer", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var pie = timer.AddComponent<Image>();
        pie.Sprite = "ui/circle";
        pie.Type = ImageType.Filled;
        pie.FillMethod = FillMethod.Radial360;
        pie.FillOrigin = 2;
        pie.Color = Color.FromHex("#FFD23F");
        var timerLogic = timer.AddComponent<SandboxTimer>();
        timerLogic.Pie = pie;
        timerLogic.Ground = ground;

        var touches = new SceneObject("Touches", scene);
        touches.Transform.SetParent(canvasObj.Transform, false);
        var touchRect = touches.AddComponent<UIRect>();
        // This layer fills the canvas instead of having a fixed size, which is why it is not made
        // with Child.
        touchRect.StretchToParent();
        touches.AddComponent<SandboxTouches>().Canvas = canvas;
    }

    /// <summary>
    /// Both anchors get the same point, so the size given is the element's own size and pos is an
    /// offset from that point. Anchor (1, 0) with pos (-110, 150) lies left of and above the
    /// parent's bottom right corner.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(name, parent.Scene);
        o.Transform.SetParent(parent.Transform, false);
        var r = o.AddComponent<UIRect>();
        r.AnchorMin = r.AnchorMax = anchor;
        r.AnchoredPosition = pos;
        r.SizeDelta = size;
        return o;
    }
}
