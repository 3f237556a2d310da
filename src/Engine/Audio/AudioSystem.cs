using Pebblix.Engine.Frames;

namespace Pebblix.Engine.Audio;

/// <summary>
/// Keeps the clock of every playing sound in game time, with or without a sound device, so that
/// <see cref="AudioSource.IsPlaying"/> turns false when a clip has run out, headless too; and tells
/// the device (<see cref="Device"/>, silent by default) what to play.
/// </summary>
public sealed class AudioSystem : FrameSystem
{
    static AudioSystem _instance;
    static IAudioDevice _device = new NullAudioDevice();
    static float _masterVolume = 1f;
    static bool _muted;
    static int _nextVoice;

    readonly List<AudioVoice> _voices = new();

    /// <summary>The system, registered with the frame loop on first use.</summary>
    public static AudioSystem Instance
    {
        get
        {
            if (_instance == null)
            {
                _instance = new AudioSystem();
                FrameLoop.AddSystem(_instance);
            }
            return _instance;
        }
    }

    public override int Order => 900;

    /// <summary>The host's sound output; null restores silence. Swapping stops what the old one played.</summary>
    public static IAudioDevice Device
    {
        get => _device;
        set
        {
            if (ReferenceEquals(_device, value)) return;
            try { _device?.StopAll(); } catch (Exception e) { Logging.Log.Warning("Sound device failed to stop: " + e.Message); }
            _device = value ?? new NullAudioDevice();
        }
    }

    /// <summary>0..1, applied to music (sources marked <see cref="AudioSource.Music"/>) instead of <see cref="MasterVolume"/>.</summary>
    public static float MusicVolume
    {
        get => _musicVolume;
        set { _musicVolume = Mathf.Clamp01(float.IsFinite(value) ? value : 1f); _instance?.RefreshVolumes(); }
    }
    static float _musicVolume = 1f;

    /// <summary>0..1, applied to every sound but the music.</summary>
    public static float MasterVolume
    {
        get => _masterVolume;
        set { _masterVolume = Mathf.Clamp01(float.IsFinite(value) ? value : 1f); _instance?.RefreshVolumes(); }
    }

    /// <summary>Silences everything while keeping the clocks running (the game stores the setting).</summary>
    public static bool Muted
    {
        get => _muted;
        set { _muted = value; _instance?.RefreshVolumes(); }
    }

    /// <summary>Number of voices sounding (or paused) right now.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>Plays a clip once without a source (interface sounds).</summary>
    public static void PlayOneShot(AudioClip clip, float volume = 1f) => Instance.Start(null, clip, volume, loop: false);

    internal AudioVoice Start(AudioSource owner, AudioClip clip, float scale, bool loop)
    {
        if (clip == null) return null;
        var v = new AudioVoice
        {
            Id = Interlocked.Increment(ref _nextVoice),
            Owner = owner,
            Clip = clip,
            Scale = Mathf.Clamp01(float.IsFinite(scale) ? scale : 1f),
            Loop = loop,
            StartFrame = Time.FrameCount,
        };
        if (clip.Length <= 0f && !loop) { v.Ended = true; return v; }
        _voices.Add(v);
        Guard(d => d.Play(v.Id, clip, EffectiveVolume(v), PitchOf(v), loop));
        return v;
    }

    internal void Stop(AudioVoice v)
    {
        if (v == null || v.Ended) return;
        v.Ended = true;
        _voices.Remove(v);
        Guard(d => d.Stop(v.Id));
    }

    internal void Pause(AudioVoice v)
    {
        if (v == null || v.Ended || v.Paused) return;
        v.Paused = true;
        Guard(d => d.Pause(v.Id));
    }

    internal void Resume(AudioVoice v)
    {
        if (v == null || v.Ended || !v.Paused) return;
        v.Paused = false;
        Guard(d => d.Resume(v.Id));
    }

    internal void RefreshVolume(AudioVoice v)
    {
        if (v == null || v.Ended) return;
        Guard(d => d.SetVolume(v.Id, EffectiveVolume(v)));
    }

    internal void RefreshPitch(AudioVoice v)
    {
        if (v == null || v.Ended) return;
        Guard(d => d.SetPitch(v.Id, PitchOf(v)));
    }

    void RefreshVolumes()
    {
        foreach (var v in _voices) RefreshVolume(v);
    }

    static float EffectiveVolume(AudioVoice v)
    {
        if (_muted) return 0f;
        float source = 1f;
        if (v.Owner != null) source = v.Owner.Mute ? 0f : v.Owner.Volume;
        return Mathf.Clamp01(v.Scale * source * (v.Owner is { Music: true } ? _musicVolume : _masterVolume));
    }

    static float PitchOf(AudioVoice v) => v.Owner?.EffectivePitch ?? 1f;

    public override void Update(float dt)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            // A voice counts its first frame whole: started this frame, it has not yet played.
            if (v.Paused || v.StartFrame == Time.FrameCount) continue;
            v.Position += dt * PitchOf(v);
            float len = v.Clip.Length;
            if (v.Position < len) continue;
            if (v.Loop && len > 0f) v.Position %= len;
            else
            {
                v.Position = len;
                v.Ended = true;
                _voices.RemoveAt(i);
                StopOnDevice(v.Id);
            }
        }
        Guard(d => d.Update());
    }

    // Out of the loop: a lambda there that captured the voice allocated its closure in every pass, every frame.
    static void StopOnDevice(int id) => Guard(d => d.Stop(id));

    public override void Reset()
    {
        foreach (var v in _voices) v.Ended = true;
        _voices.Clear();
        Guard(d => d.StopAll());
        _masterVolume = 1f;
        _musicVolume = 1f;
        _muted = false;
    }

    // A failing sound device must never stop the game: report once and fall silent.
    static void Guard(Action<IAudioDevice> call)
    {
        try { call(_device); }
        catch (Exception e)
        {
            Logging.Log.Error("Sound device failed, sound is off: " + e.Message);
            _device = new NullAudioDevice();
        }
    }
}
