/*
 * Sets up a 540 by 960 screen, a headless host, a fresh memory store and an empty canvas, in that
 * order, and offers static helpers that build positioned elements under a parent. The caller
 * disposes the kit, which disposes the host.
 */
using System.Numerics;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Storage;
using Pebblix.Engine.UI;

namespace Pebblix.Game.Tests.UI;

/// <summary>A bare canvas in the headless host for screen pieces built in code.</summary>
internal sealed class UIKit : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Canvas Canvas;

    public UIKit()
    {
        Screen.Set(540, 960);
        Host = new HeadlessHost();
        KeyValueStore.Current = new MemoryKeyValueStore();
        Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
    }

    public static UIRect Rect(string name, Transform parent, Vector2 pos, Vector2 size, bool active = true)
    {
        var o = new SceneObject(name);
        // Deactivated before any component is added, so an inactive element is never active with
        // its components on.
        if (!active) o.SetActive(false);
        o.Transform.SetParent(parent, false);
        var r = o.AddComponent<UIRect>();
        r.AnchoredPosition = pos;
        r.SizeDelta = size;
        return r;
    }

    public static UIRect Stretch(string name, Transform parent)
    {
        // The zero position and size are only starting values; StretchToParent then sets the
        // layout.
        var r = Rect(name, parent, Vector2.Zero, Vector2.Zero);
        r.StretchToParent();
        return r;
    }

    public void Dispose() => Host.Dispose();
}
