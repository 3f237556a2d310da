using System.Numerics;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;

namespace Pebblix.Game.Misc;

/// <summary>
/// Fits its UI rect to the part of the screen not covered by notches and bars, and fits it again
/// whenever that part changes (a turned device, a resized window).
/// </summary>
public class CanvasSafeArea : Component
{
    public const string ReferenceCanvasName = "Canvas Before Meshes";

    public UIRect Panel;
    public Rect lastSafeArea = Rect.Zero;
    public Canvas canvas;

    /// <summary>How many times the panel was fitted.</summary>
    public int FitCount { get; private set; }

    protected override void Awake()
    {
        var reference = SceneObject.Find(ReferenceCanvasName);
        var found = reference != null ? reference.GetComponent<Canvas>() : null;
        if (found != null) canvas = found;
        // Scenes without that canvas fit against the canvas this panel is drawn on.
        if (!canvas.IsAlive()) canvas = GetComponentInParent<Canvas>(true);
        Panel = GetComponent<UIRect>();
    }

    protected override void Start()
    {
        lastSafeArea = Current;
        ApplySafeArea(lastSafeArea);
    }

    protected override void Update()
    {
        var area = Current;
        if (area == lastSafeArea) return;
        lastSafeArea = area;
        ApplySafeArea(area);
    }

    static Rect Current
    {
        get { var (x, y, w, h) = Screen.SafeArea; return new Rect(x, y, w, h); }
    }

    void ApplySafeArea(Rect area)
    {
        if (!Panel.IsAlive()) return;
        var pixels = canvas.IsAlive() ? canvas.PixelRect : new Rect(0, 0, Screen.Width, Screen.Height);
        if (pixels.Width <= 0f || pixels.Height <= 0f) return;
        Panel.AnchorMin = new Vector2(area.X / pixels.Width, area.Y / pixels.Height);
        Panel.AnchorMax = new Vector2((area.X + area.Width) / pixels.Width, (area.Y + area.Height) / pixels.Height);
        FitCount++;
    }
}
