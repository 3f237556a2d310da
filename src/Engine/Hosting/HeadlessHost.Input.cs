using System.Numerics;
using Pebblix.Engine.Input;

namespace Pebblix.Engine.Hosting;

/// <summary>Scripted touches and keys for the headless host.</summary>
public sealed partial class HeadlessHost
{
    /// <summary>The input the frames see; queue touches and keys on it, then step.</summary>
    public ScriptedInput Input { get; private set; }

    partial void OnCreated()
    {
        Input = new ScriptedInput();
        global::Pebblix.Engine.Input.Input.SetSource(Input);
    }

    /// <summary>A finger comes down at <paramref name="screenPos"/> for one frame and lifts: two frames (Began, Ended).</summary>
    public void Tap(Vector2 screenPos, int finger = 0)
    {
        Input.Down(finger, screenPos);
        Step();
        Input.Up(finger);
        Step();
    }

    /// <summary>Down at <paramref name="from"/>, moving to <paramref name="to"/> over <paramref name="frames"/> frames, then up (frames + 2 frames).</summary>
    public void Drag(Vector2 from, Vector2 to, int frames, int finger = 0)
    {
        foreach (var _ in Input.Drag(finger, from, to, frames)) Step();
    }

    /// <summary>Holds a key for one frame and releases it on the next.</summary>
    public void PressKey(Key key)
    {
        Input.Press(key);
        Step();
        Input.Release(key);
        Step();
    }
}
