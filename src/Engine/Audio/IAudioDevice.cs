namespace Pebblix.Engine.Audio;

/// <summary>
/// What makes sound come out. The engine keeps its own clock of every voice (so playing state is right
/// without a device); the device only plays what it is told. Voice handles are the engine's.
/// </summary>
public interface IAudioDevice
{
    bool IsReady { get; }
    /// <summary>Starts a voice of <paramref name="clip"/>; <paramref name="loop"/> repeats it until stopped.</summary>
    void Play(int voice, AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    /// <summary>Once per frame, for work such as restarting loops.</summary>
    void Update();
    /// <summary>Stops every voice (a reset).</summary>
    void StopAll();
}
