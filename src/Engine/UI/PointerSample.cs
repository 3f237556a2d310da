using System.Numerics;

namespace Pebblix.Engine.UI;

/// <summary>One touch of this frame as the event system reads it.</summary>
public readonly record struct PointerSample(int PointerId, PointerPhase Phase, Vector2 Position);
