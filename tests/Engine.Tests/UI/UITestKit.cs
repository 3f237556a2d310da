using System.Numerics;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;

namespace Pebblix.Engine.Tests.UI;

/// <summary>Builds UI objects in code and plays touches through the headless host, frame by frame.</summary>
internal sealed class UITestKit : IDisposable
{
    readonly Dictionary<int, Vector2> _fingers = new();

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }

    public UITestKit(int screenWidth = 540, int screenHeight = 960)
    {
        Screen.Set(screenWidth, screenHeight);
        Host = new HeadlessHost();
        Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
    }

    public static UIRect Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.Transform.SetParent(parent, false);
        var r = obj.AddComponent<UIRect>();
        r.AnchorMin = anchorMin; r.AnchorMax = anchorMax; r.Pivot = pivot;
        r.AnchoredPosition = position; r.SizeDelta = size;
        return r;
    }

    /// <summary>A centred rect of the given size at a canvas-centre offset.</summary>
    public static UIRect Centered(string name, Transform parent, Vector2 position, Vector2 size)
        => Rect(name, parent, new(0.5f), new(0.5f), new(0.5f), position, size);

    public static T With<T>(UIRect rect) where T : Component, new() => rect.SceneObject.AddComponent<T>();

    // ----- touches (played through the host's scripted input, one change per finger a frame) -----

    public void Down(Vector2 screen, int id = 0) { _fingers[id] = screen; Host.Input.Down(id, screen); }
    public void Move(Vector2 screen, int id = 0) { _fingers[id] = screen; Host.Input.Move(id, screen); }
    public void Up(int id = 0) { _fingers.Remove(id); Host.Input.Up(id); }

    /// <summary>Moves the finger there for a frame, then lifts it (step once more to deliver the lift).</summary>
    public void Up(Vector2 screen, int id = 0)
    {
        Move(screen, id);
        Host.Step();
        Up(id);
    }

    public void Tap(Vector2 screen, int id = 0)
    {
        Down(screen, id); Host.Step();
        Up(id); Host.Step();
    }

    /// <summary>Moves a finger from its place to <paramref name="to"/> in equal steps, one per frame.</summary>
    public void DragTo(Vector2 to, int frames, int id = 0)
    {
        var from = _fingers[id];
        for (int i = 1; i <= frames; i++)
        {
            Move(Vector2.Lerp(from, to, i / (float)frames), id);
            Host.Step();
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        Screen.Set(540, 960);
    }
}
