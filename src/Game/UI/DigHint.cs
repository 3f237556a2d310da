/*
 * Builds a finger, a trail of dots and a caption in code and loops them along a stroke placed
 * relative to the current level's start point. Show creates the hierarchy and fills the fields
 * that Update needs. Each frame Update decides whether the lesson is over, sets the group's
 * opacity and lets Place position the pieces from the running time _t. Once _fade leaves its
 * negative start value the hint fades out and then destroys its own object.
 */
using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Input;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Game.Core;

namespace Pebblix.Game.UI;

/// <summary>
/// The first level's lesson: a finger traces a drag through the ground under the machine, over and
/// over, with a short caption, until the player's own finger comes down on the ground. Then it fades.
/// </summary>
public class DigHint : Component
{
    public const string Caption = "Drag on the ground to dig";
    public const string HandSprite = "ui/hand_point";
    /// <summary>One stroke: press, drag, lift, rest.</summary>
    public const float StrokeTime = 2.4f;
    const int TrailDots = 10;
    // The stroke, from the start point at the top of the ground (world units).
    static readonly Vector2 StrokeFrom = new(-1.7f, -2.4f), StrokeTo = new(1.5f, -3.6f);

    UIRect _hand, _caption;
    CanvasGroup _group;
    readonly List<Image> _trail = new();
    /// <summary>
    /// Unscaled seconds since the hint appeared, and seconds since the fade-out began; a negative
    /// _fade means it has not begun.
    /// </summary>
    float _t, _fade = -1f;
    bool _sawPlay;

    /// <summary>Still teaching: not fading out.</summary>
    public bool IsTeaching => _fade < 0f && SceneObject.ActiveInHierarchy;
    /// <summary>The finger's place on the canvas this frame.</summary>
    public Vector3 HandPosition => _hand.IsAlive() ? _hand.Transform.Position : default;

    /// <summary>Puts the hint up under <paramref name="parent"/> (the main canvas' UI manager).</summary>
    public static DigHint Show(Transform parent)
    {
        var root = new SceneObject("DigHint");
        root.Transform.SetParent(parent, false);
        var rect = root.AddComponent<UIRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var hint = root.AddComponent<DigHint>();
        hint._group = root.AddComponent<CanvasGroup>();
        // The root spans its whole parent, so it must let touches through; otherwise PlayerDigs
        // could find UI under a finger on the ground and the hint would stay.
        hint._group.BlocksRaycasts = false;
        hint._group.Alpha = 0f;
        for (int i = 0; i < TrailDots; i++)
        {
            var dot = Child("Trail", root.Transform, new Vector2(48f, 48f)).SceneObject.AddComponent<Image>();
            dot.Sprite = "ui/glow";
            dot.Color = new Color(1f, 0.93f, 0.7f, 0f);
            dot.RaycastTarget = false;
            hint._trail.Add(dot);
        }
        hint._hand = Child("Hand", root.Transform, new Vector2(180f, 180f));
        // The fingertip is the point that digs.
        hint._hand.Pivot = new Vector2(0.44f, 0.89f);
        var img = hint._hand.SceneObject.AddComponent<Image>();
        img.Sprite = HandSprite;
        img.RaycastTarget = false;
        img.PreserveAspect = true;
        hint._caption = Child("Caption", root.Transform, new Vector2(900f, 100f));
        var text = hint._caption.SceneObject.AddComponent<Text>();
        text.Value = Caption;
        text.FontSize = 64;
        text.FontStyle = FontStyle.Bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        text.OutlineColor = new Color(0.1f, 0.06f, 0.2f, 0.85f);
        text.OutlineWidth = 4;
        text.RaycastTarget = false;
        return hint;
    }

    static UIRect Child(string name, Transform parent, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var r = obj.AddComponent<UIRect>();
        r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f);
        r.SizeDelta = size;
        return r;
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        // Remembers that play was seen, because GameStarted is also false before the level begins
        // and must not end the hint then.
        if (gm.GameStarted) _sawPlay = true;
        // Ends on a dig, on play stopping after it was seen, or on level completion; the _fade
        // test keeps a running fade from restarting.
        if (_fade < 0f && (PlayerDigs() || (_sawPlay && !gm.GameStarted) || gm.isProcessingLevelCompleted)) _fade = 0f;

        float dt = Time.UnscaledDeltaTime;
        _t += dt;
        float alpha = Mathf.Clamp01(_t / 0.4f);
        if (_fade >= 0f)
        {
            _fade += dt;
            // Multiplied with the fade-in so that a hint dismissed early does not jump to full
            // opacity: dismissed 0.2 seconds in, it starts from 0.5.
            alpha *= 1f - Mathf.Clamp01(_fade / 0.4f);
            if (_fade >= 0.4f) { SceneObject.Destroy(SceneObject); return; }
        }
        _group.Alpha = alpha;
        Place(gm);
    }

    // A finger on the ground (not on a button) is the player digging.
    static bool PlayerDigs()
    {
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            // Only a touch that begins in this frame counts, so a finger already held down does
            // not end the lesson.
            if (touch.Phase == TouchPhase.Began && !EventSystem.IsPointerOverUI(touch.Position)) return true;
        }
        return false;
    }

    void Place(GameManager gm)
    {
        var level = gm.CurrentLevel;
        var cam = Camera.Main;
        var canvas = UIManager.MainCanvas;
        if (!level.IsAlive() || !level.startPoint.IsAlive() || !cam.IsAlive() || !canvas.IsAlive()) return;
        var top = level.startPoint.Position;
        var from = new Vector3(top.X + StrokeFrom.X, top.Y + StrokeFrom.Y, 0f);
        var to = new Vector3(top.X + StrokeTo.X, top.Y + StrokeTo.Y, 0f);

        // 0..0.25 press, 0.25..0.75 drag, 0.75..0.9 lift, then rest.
        float p = _t % StrokeTime / StrokeTime;
        // Progress along the stroke, eased to start and stop softly. At _t = 3.3 the phase p is
        // 0.9 / 2.4 = 0.375, which gives 0.25 here and about 0.16 after easing.
        float drag = Mathf.Clamp01((p - 0.25f) / 0.5f);
        drag = drag * drag * (3f - 2f * drag);
        float press = p < 0.25f ? 1.2f - 0.2f * Mathf.Clamp01(p / 0.25f) : p < 0.75f ? 1f : 1f + 0.2f * Mathf.Clamp01((p - 0.75f) / 0.15f);
        // Fades over the last tenth of the cycle, so the hand is gone before it jumps back to the
        // start.
        float handAlpha = p < 0.9f ? 1f : 1f - Mathf.Clamp01((p - 0.9f) / 0.1f);

        if (ToCanvas(canvas, cam, Vector3.Lerp(from, to, drag), out var at))
        {
            _hand.Transform.Position = at;
            _hand.Transform.LocalScale = new Vector3(press);
            var img = _hand.GetComponent<Image>();
            if (img != null) img.Alpha = handAlpha;
        }
        for (int i = 0; i < _trail.Count; i++)
        {
            // Spreads the dots evenly from the start to the hand: with drag at 0.5, dot 0 stays at
            // 0 and dot 9 sits at 0.5. The division needs at least two dots.
            float k = drag * i / (_trail.Count - 1);
            var dotAt = Vector3.Zero;
            bool drawn = p >= 0.25f && ToCanvas(canvas, cam, Vector3.Lerp(from, to, k), out dotAt);
            if (drawn) _trail[i].Transform.Position = dotAt;
            _trail[i].Alpha = drawn ? 0.55f * handAlpha : 0f;
        }
        if (ToCanvas(canvas, cam, new Vector3(top.X, top.Y + StrokeTo.Y - 1.6f, 0f), out var captionAt))
            _caption.Transform.Position = captionAt;
    }

    /// <summary>
    /// Goes from world to screen, to the canvas' local point and back out through its transform.
    /// False when the point is not in front of the camera or the canvas cannot map it; the callers
    /// then leave the piece where it was.
    /// </summary>
    static bool ToCanvas(Canvas canvas, Camera cam, Vector3 world, out Vector3 position)
    {
        position = default;
        var screen = cam.WorldToScreenPoint(world);
        var rect = canvas.RectTransform;
        if (screen.Z <= 0f || !rect.ScreenPointToLocal(new Vector2(screen.X, screen.Y), out var local)) return false;
        var p = rect.Transform.TransformPoint(new Vector3(local, 0f));
        position = new Vector3(p.X, p.Y, 0f);
        return true;
    }
}
