using Pebblix.Engine.Content;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Audio;

/// <summary>
/// Plays clips: one main clip (<see cref="Play"/>, optionally looping) and any number of overlapping
/// one-shots. Its state follows game time whether or not a sound device exists. Disabling the
/// component or its object stops it.
/// </summary>
public sealed class AudioSource : Component
{
    AudioVoice _main;
    readonly List<AudioVoice> _oneShots = new();
    float _volume = 1f, _pitch = 1f;
    bool _mute;

    [Serialized] public AudioClip Clip { get; set; }
    /// <summary>0..1.</summary>
    [Range(0, 1)] [Serialized] public float Volume
    {
        get => _volume;
        set { _volume = Mathf.Clamp01(float.IsFinite(value) ? value : 1f); RefreshVolumes(); }
    }
    /// <summary>Playback speed (and pitch); kept within 0.05..4.</summary>
    [Range(0.05, 4)] [Serialized] public float Pitch
    {
        get => _pitch;
        set { _pitch = float.IsFinite(value) ? value : 1f; foreach (var v in Voices()) AudioSystem.Instance.RefreshPitch(v); }
    }
    [Serialized] public bool Mute
    {
        get => _mute;
        set { _mute = value; RefreshVolumes(); }
    }
    [Serialized] public bool Loop { get; set; }
    /// <summary>Music: its loudness follows <see cref="AudioSystem.MusicVolume"/>, not the sounds' volume.</summary>
    [Serialized] public bool Music { get; set; }
    /// <summary>Starts the clip when the component becomes active (off by default).</summary>
    [Serialized] public bool PlayOnAwake { get; set; }

    internal float EffectivePitch => Math.Clamp(_pitch, 0.05f, 4f);

    /// <summary>The main clip or a one-shot is sounding (a paused source is not playing).</summary>
    public bool IsPlaying
    {
        get
        {
            if (_main != null && !_main.Ended && !_main.Paused) return true;
            foreach (var v in _oneShots) if (!v.Ended && !v.Paused) return true;
            return false;
        }
    }

    public bool IsPaused => _main != null && !_main.Ended && _main.Paused;

    /// <summary>Seconds into the main clip (0 when it is not playing).</summary>
    public float Time => _main != null && !_main.Ended ? _main.Position : 0f;

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();
    protected internal override void OnDestroy() => Stop();

    /// <summary>Plays <see cref="Clip"/> from the start, replacing the main clip if it was sounding.</summary>
    public void Play()
    {
        var system = AudioSystem.Instance;
        system.Stop(_main);
        _main = null;
        if (Clip == null || !IsActiveAndEnabled) return;
        _main = system.Start(this, Clip, 1f, Loop);
    }

    /// <summary>Plays a clip once over whatever else this source plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        _oneShots.RemoveAll(v => v.Ended);
        var v = AudioSystem.Instance.Start(this, clip, volumeScale, loop: false);
        if (v != null && !v.Ended) _oneShots.Add(v);
    }

    /// <summary>Stops the main clip and the one-shots.</summary>
    public void Stop()
    {
        if (_main == null && _oneShots.Count == 0) return;
        var system = AudioSystem.Instance;
        system.Stop(_main);
        _main = null;
        foreach (var v in _oneShots) system.Stop(v);
        _oneShots.Clear();
    }

    public void Pause()
    {
        foreach (var v in Voices()) AudioSystem.Instance.Pause(v);
    }

    public void UnPause()
    {
        foreach (var v in Voices()) AudioSystem.Instance.Resume(v);
    }

    IEnumerable<AudioVoice> Voices()
    {
        if (_main != null && !_main.Ended) yield return _main;
        foreach (var v in _oneShots.ToArray()) if (!v.Ended) yield return v;
    }

    void RefreshVolumes()
    {
        if (_main == null && _oneShots.Count == 0) return;
        foreach (var v in Voices()) AudioSystem.Instance.RefreshVolume(v);
    }
}
