using System.Runtime.CompilerServices;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.UI;

/// <summary>
/// The UI's place in the frame: touches become UI events at the start of the frame (after input is
/// sampled, before Start and Update), and after LateUpdate every canvas is laid out and turned into
/// the draw lists (<see cref="UIDrawList"/>). In the frame loop from the engine's load, so the first
/// scene with a canvas in a process handles its first frame as any later one does.
/// </summary>
public sealed class UISystem : FrameSystem
{
    static UISystem _instance;

    /// <summary>After the input system (which samples touches in BeginFrame).</summary>
    public override int Order => 100;

    public static UISystem Instance => _instance;

#pragma warning disable CA2255 // the engine owns its frame loop; registering at load is the point
    [ModuleInitializer]
    internal static void RegisterOnLoad() => EnsureRegistered();
#pragma warning restore CA2255

    public static void EnsureRegistered()
    {
        if (_instance == null)
        {
            _instance = new UISystem();
            EngineRuntime.Resetting += ResetStatics;
        }
        FrameLoop.AddSystem(_instance);
    }

    public override void BeginFrame() => EventSystem.Process();

    public override void LateUpdate(float dt) => BuildDrawLists();

    public override void Reset() => ResetStatics();

    static void ResetStatics()
    {
        EventSystem.Reset();
        Canvas.ResetAll();
        UIDrawList.BeforeWorld.Clear();
        UIDrawList.Overlay.Clear();
    }

    /// <summary>Lays out every canvas and rebuilds both draw lists.</summary>
    public static void BuildDrawLists()
    {
        UIDrawList.BeforeWorld.Clear();
        UIDrawList.Overlay.Clear();
        var canvases = Canvas.Active;
        for (int ci = 0; ci < canvases.Count; ci++)
        {
            var canvas = canvases[ci];
            if (!canvas.IsActiveAndEnabled) continue;
            var list = canvas.DrawBeforeWorld ? UIDrawList.BeforeWorld : UIDrawList.Overlay;
            float k = canvas.ScaleFactor;
            Walk(canvas.SceneObject, list, k, 1f, null);
        }
    }

    static void Walk(SceneObject obj, UIDrawList list, float scale, float alpha, Rect? clip)
    {
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        UIRect rect = null;
        RectMask mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c is UIRect r) rect = r;
            else if (c is CanvasGroup g && g.Enabled) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            else if (c is RectMask m && m.Enabled) mask = m;
        }
        rect?.EnsureLayout();
        // Invisible subtrees are still laid out (their transforms stay current) but draw nothing.
        bool draw = alpha > 0f;
        Rect? outer = clip;
        if (mask != null && draw)
        {
            var r = mask.RectTransform.GetScreenRect();
            clip = clip.HasValue ? clip.Value.Intersect(r) : r;
            list.Add(new UIDrawCommand { Kind = UIDrawKind.PushClip, ClipRect = clip.Value, HasClip = true, Source = obj });
        }
        if (draw)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Graphic gr && gr.Enabled && !gr.IsDestroyed)
                {
                    try { gr.Draw(list, scale, alpha); }
                    catch (Exception e) { Logging.Log.Error($"Drawing {gr.GetType().Name} on '{obj.Name}' failed: {e}"); }
                }
            }
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].SceneObject, list, scale, alpha, clip);
        if (mask != null && draw)
            list.Add(new UIDrawCommand { Kind = UIDrawKind.PopClip, ClipRect = outer ?? default, HasClip = outer.HasValue, Source = obj });
    }
}
