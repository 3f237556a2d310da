using System.Runtime.CompilerServices;
using Pebblix.Engine.Frames;

namespace Pebblix.Engine.Audio;

/// <summary>
/// Puts the audio clock into the frame loop when the engine assembly loads, so the first sound may be
/// played anywhere, physics callbacks included, without changing the systems list mid-frame.
/// </summary>
internal static class AudioSystemRegistration
{
#pragma warning disable CA2255 // the engine owns its frame loop; registering at load is the point
    [ModuleInitializer]
    internal static void Register() => FrameLoop.AddSystem(AudioSystem.Instance);
#pragma warning restore CA2255
}
