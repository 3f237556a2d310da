using System.Runtime.CompilerServices;
using Pebblix.Engine.Content;

namespace Pebblix.Engine.Audio;

/// <summary>
/// Lets content name clips: a field of type <see cref="AudioClip"/> takes {"asset": "sounds/dig_loop"}.
/// A sound registered in <see cref="SoundLibrary"/> under the path (or under the path without
/// "sounds/") wins; otherwise the WAV file at that path is read.
/// </summary>
internal static class AudioAssets
{
#pragma warning disable CA2255 // the engine's asset types are known as soon as it loads
    [ModuleInitializer]
    internal static void Register() => Assets.Register<AudioClip>(Load);
#pragma warning restore CA2255

    internal static AudioClip Load(string path)
    {
        var names = SoundLibrary.Names;
        if (names.Contains(path)) return SoundLibrary.Get(path);
        if (path.StartsWith("sounds/", StringComparison.Ordinal) && names.Contains(path[7..])) return SoundLibrary.Get(path[7..]);
        var file = ContentSystem.FindFile(path, ".wav");
        if (file == null) throw new ContentException($"Sound not found: {path} (no registered sound and no .wav file)");
        return WavFile.TryRead(file, path) ?? throw new ContentException($"Sound file '{path}' could not be read");
    }
}
