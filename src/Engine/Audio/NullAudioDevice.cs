namespace Pebblix.Engine.Audio;

/// <summary>Silence: used headless and when the machine has no sound device.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public bool IsReady => false;
    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop) { }
    public void Stop(int voice) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public void Update() { }
    public void StopAll() { }
}
