using System.Runtime.CompilerServices;
using Pebblix.Engine.Frames;

namespace Pebblix.Engine.Tweens;

/// <summary>
/// Puts the tween system into the frame loop as soon as the engine assembly loads, so the first tween
/// can be created anywhere (even while the loop walks its systems) without changing the systems list.
/// </summary>
internal static class TweenSystemRegistration
{
#pragma warning disable CA2255 // the engine owns its frame loop; registering at load is the point
    [ModuleInitializer]
    internal static void Register() => FrameLoop.AddSystem(TweenSystem.Instance);
#pragma warning restore CA2255
}
