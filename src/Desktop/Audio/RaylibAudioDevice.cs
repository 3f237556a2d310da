/*
 * Plays numbered voices through raylib, with the caller choosing the voice numbers. Play uploads a
 * clip on first use, picks one of the clip's aliases and records it under the voice; the other
 * calls look the voice up there and do nothing if it is absent. Update has to be called regularly,
 * as it is what restarts loops. Without a sound device Play returns early, so no voice is ever
 * recorded.
 */
using Pebblix.Engine.Audio;
using Pebblix.Engine.Logging;
using Raylib_cs;

namespace Pebblix.Desktop.Audio;

/// <summary>
/// Sound through raylib. Each clip is uploaded once as a sound; voices play on aliases of it, so
/// one-shots of the same clip overlap. Loops restart when raylib's sound ends.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    const int MaxAliasesPerClip = 12;

    sealed class Voice
    {
        public Sound Sound;
        public int ClipId;
        public bool Loop;
        public bool Paused;
        public long Started;
    }

    readonly Dictionary<int, Sound> _clips = new();
    /// <summary>
    /// Gets its entry together with _clips in SoundOf, so FreeAlias can index it unchecked once the
    /// clip is uploaded.
    /// </summary>
    readonly Dictionary<int, List<Sound>> _aliases = new();
    readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// Grows by one with each Play; the lowest Started therefore marks the oldest voice.
    /// </summary>
    long _counter;

    public bool IsReady { get; }

    /// <summary>Opens the sound device; check <see cref="IsReady"/> (false on machines without one).</summary>
    public RaylibAudioDevice()
    {
        // Without a sound card ALSA prints dozens of lines and raylib one more; our own line says it all.
        AlsaQuiet.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        IsReady = Raylib.IsAudioDeviceReady();
        if (IsReady) Log.Info("Sound device ready");
        else Log.Info("No sound device; the game runs silent");
    }

    /// <summary>
    /// Uploads are cached by clip id, so samples changed after the first Play are not picked up.
    /// </summary>
    unsafe Sound SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip.Id, out var s)) return s;
        var pcm = new short[Math.Max(1, clip.SampleCount)];
        // Clamping comes before the cast to short, which would wrap: 1.5 becomes 49150 and is held
        // at 32767, while 0.5 gives 16383.
        for (int i = 0; i < clip.SampleCount; i++) pcm[i] = (short)Math.Clamp((int)(clip.Samples[i] * 32767f), -32768, 32767);
        // The array is pinned only for the load, which is enough because raylib copies the samples
        // into its own buffer.
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            s = Raylib.LoadSoundFromWave(wave);
        }
        _clips[clip.Id] = s;
        _aliases[clip.Id] = new List<Sound>();
        return s;
    }

    Sound FreeAlias(int clipId, Sound source)
    {
        var pool = _aliases[clipId];
        foreach (var a in pool)
        {
            bool busy = false;
            // An alias is busy while a voice entry holds it, even if its sound has ended or is
            // paused; the stream buffer pointer tells aliases apart.
            foreach (var v in _voices.Values) if (v.ClipId == clipId && v.Sound.Stream.Buffer == a.Stream.Buffer) { busy = true; break; }
            if (!busy) return a;
        }
        if (pool.Count < MaxAliasesPerClip)
        {
            var alias = Raylib.LoadSoundAlias(source);
            pool.Add(alias);
            return alias;
        }
        // All busy: take over the oldest voice of this clip.
        int oldest = -1; long when = long.MaxValue;
        // The pool is full and each alias is held by a voice, so a match is certain. Dropping that
        // voice's entry makes later calls with its number do nothing instead of changing the new
        // sound.
        foreach (var kv in _voices) if (kv.Value.ClipId == clipId && kv.Value.Started < when) { oldest = kv.Key; when = kv.Value.Started; }
        var s = _voices[oldest].Sound;
        Raylib.StopSound(s);
        _voices.Remove(oldest);
        return s;
    }

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!IsReady || clip == null || clip.SampleCount == 0) return;
        // Stopping first frees the voice's old alias, which FreeAlias may then hand straight back.
        Stop(voice);
        var source = SoundOf(clip);
        var s = FreeAlias(clip.Id, source);
        // A reused alias keeps its last volume and pitch, so both are set on each Play.
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, pitch);
        Raylib.PlaySound(s);
        _voices[voice] = new Voice { Sound = s, ClipId = clip.Id, Loop = loop, Started = ++_counter };
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Sound);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = true;
        Raylib.PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = false;
        Raylib.ResumeSound(v.Sound);
    }

    public void SetVolume(int voice, float volume) { if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Sound, volume); }
    public void SetPitch(int voice, float pitch) { if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundPitch(v.Sound, pitch); }

    public void Update()
    {
        // raylib reports a paused sound as not playing; without the Paused check a paused loop
        // would start again here.
        foreach (var v in _voices.Values)
            if (v.Loop && !v.Paused && !Raylib.IsSoundPlaying(v.Sound)) Raylib.PlaySound(v.Sound);
    }

    public void StopAll()
    {
        foreach (var v in _voices.Values) Raylib.StopSound(v.Sound);
        _voices.Clear();
    }

    /// <summary>
    /// Aliases share their source sound's sample data, so they are unloaded before the sounds, and
    /// the device closes last.
    /// </summary>
    public void Dispose()
    {
        if (!IsReady) return;
        StopAll();
        foreach (var pool in _aliases.Values) foreach (var a in pool) Raylib.UnloadSoundAlias(a);
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _aliases.Clear(); _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
