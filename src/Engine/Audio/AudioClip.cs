namespace Pebblix.Engine.Audio;

/// <summary>A mono sound held in memory as samples in −1..1.</summary>
public sealed class AudioClip
{
    static int _nextId;

    AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name ?? "clip";
        Samples = samples ?? Array.Empty<float>();
        SampleRate = sampleRate > 0 ? sampleRate : SoundSynth.SampleRate;
    }

    public int Id { get; } = Interlocked.Increment(ref _nextId);
    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels => 1;
    public int SampleCount => Samples.Length;
    /// <summary>Seconds.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    /// <summary>A clip over <paramref name="samples"/> (kept, not copied). Non-finite samples become silence, the rest is clamped to −1..1.</summary>
    public static AudioClip Create(string name, float[] samples, int sampleRate = SoundSynth.SampleRate)
    {
        samples ??= Array.Empty<float>();
        for (int i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            samples[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
        return new AudioClip(name, samples, sampleRate);
    }

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}
