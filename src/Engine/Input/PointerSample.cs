using System.Numerics;

namespace Pebblix.Engine.Input;

/// <summary>A finger that a source reports as down this frame (or as taken away, when canceled).</summary>
public struct PointerSample
{
    public int FingerId;
    public Vector2 Position;
    public bool Canceled;

    public PointerSample(int fingerId, Vector2 position, bool canceled = false)
    {
        FingerId = fingerId; Position = position; Canceled = canceled;
    }
}
