namespace Pebblix.Engine.Audio;

/// <summary>
/// Building blocks for sounds made in code: tones and sweeps of the classic waveforms, noise,
/// envelopes, filters, echo and reverb, mixing and joining. Every function works on mono sample
/// arrays at <see cref="SampleRate"/>; those named as changes (Envelope, Gain, filters…) change the
/// array in place and return it, so calls chain:
/// <c>SoundSynth.Envelope(SoundSynth.Tone(880, 0.2f), 0.005f, 0.15f)</c>.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    static int Count(float seconds) => Math.Max(0, (int)MathF.Round(MathF.Max(0f, float.IsFinite(seconds) ? seconds : 0f) * SampleRate));

    public static float[] Silence(float seconds) => new float[Count(seconds)];

    /// <summary>A steady tone.</summary>
    public static float[] Tone(float frequency, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f)
        => Sweep(frequency, frequency, seconds, wave, volume);

    /// <summary>A tone gliding from one pitch to another (exponentially, as the ear hears pitch).</summary>
    public static float[] Sweep(float fromHz, float toHz, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f, int seed = 1)
    {
        var s = new float[Count(seconds)];
        fromHz = MathF.Max(1f, fromHz); toHz = MathF.Max(1f, toHz);
        double phase = 0;
        var rnd = new System.Random(seed);
        float held = 0f;
        double ratio = Math.Log(toHz / fromHz);
        for (int i = 0; i < s.Length; i++)
        {
            double t = s.Length > 1 ? (double)i / (s.Length - 1) : 0;
            double f = fromHz * Math.Exp(ratio * t);
            double prev = phase;
            phase += f / SampleRate;
            double p = phase - Math.Floor(phase);
            float v = wave switch
            {
                Waveform.Sine => (float)Math.Sin(p * Math.Tau),
                Waveform.Square => p < 0.5 ? 0.7f : -0.7f,
                Waveform.Triangle => (float)(p < 0.5 ? p * 4 - 1 : 3 - p * 4),
                Waveform.Saw => (float)(p * 2 - 1) * 0.8f,
                // Noise held per cycle gives "pitched" noise (crunch, engine rumble).
                Waveform.Noise => Math.Floor(phase) != Math.Floor(prev) || i == 0 ? held = (float)(rnd.NextDouble() * 2 - 1) : held,
                _ => 0f,
            };
            s[i] = v * volume;
        }
        return s;
    }

    /// <summary>Several tones at once (a chord), each at <paramref name="volume"/> / count.</summary>
    public static float[] Chord(float[] frequencies, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f)
    {
        var result = Silence(seconds);
        if (frequencies == null || frequencies.Length == 0) return result;
        foreach (var f in frequencies) MixInto(result, Tone(f, seconds, wave, volume / frequencies.Length), 0f);
        return result;
    }

    /// <summary>White noise, darkened by <paramref name="brightness"/> below 1 (a one-pole low-pass).</summary>
    public static float[] Noise(float seconds, float volume = 0.5f, float brightness = 1f, int seed = 7)
    {
        var s = new float[Count(seconds)];
        var rnd = new System.Random(seed);
        float a = Mathf.Clamp(brightness, 0.001f, 1f), y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float x = (float)(rnd.NextDouble() * 2 - 1);
            y += a * (x - y);
            s[i] = y * volume / MathF.Max(0.3f, MathF.Sqrt(a));
        }
        return s;
    }

    /// <summary>Attack-decay-sustain-release in seconds; the release ends the sound at its last sample.</summary>
    public static float[] Envelope(float[] s, float attack, float decay, float sustain = 0f, float release = 0f)
    {
        int n = s.Length;
        int a = Math.Min(n, Count(attack)), d = Math.Min(n - a, Count(decay)), r = Math.Min(n - a - d, Count(release));
        int sustainEnd = n - r;
        for (int i = 0; i < n; i++)
        {
            float g;
            if (i < a) g = (float)i / Math.Max(1, a);
            else if (i < a + d) g = 1f - (1f - sustain) * ((float)(i - a) / Math.Max(1, d));
            else if (i < sustainEnd) g = sustain;
            else g = sustain * (1f - (float)(i - sustainEnd) / Math.Max(1, r));
            s[i] *= g;
        }
        return s;
    }

    /// <summary>A short attack then an exponential fall that halves every <paramref name="halfLife"/> seconds (plucks, pops).</summary>
    public static float[] Decay(float[] s, float halfLife, float attack = 0.002f)
    {
        int a = Count(attack);
        double k = Math.Log(2) / Math.Max(1e-4, halfLife * SampleRate);
        for (int i = 0; i < s.Length; i++)
        {
            double g = Math.Exp(-k * i);
            if (i < a) g *= (double)i / a;
            s[i] *= (float)g;
        }
        // A click-free end.
        return FadeOut(s, 0.004f);
    }

    public static float[] FadeIn(float[] s, float seconds)
    {
        int n = Math.Min(s.Length, Count(seconds));
        for (int i = 0; i < n; i++) s[i] *= (float)i / n;
        return s;
    }

    public static float[] FadeOut(float[] s, float seconds)
    {
        int n = Math.Min(s.Length, Count(seconds));
        for (int i = 0; i < n; i++) s[s.Length - 1 - i] *= (float)i / n;
        return s;
    }

    public static float[] Gain(float[] s, float gain)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
        return s;
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] s, float peak = 0.9f)
    {
        float max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        return max > 1e-6f ? Gain(s, peak / max) : s;
    }

    /// <summary>One-pole low-pass: keeps what lies below <paramref name="cutoffHz"/>.</summary>
    public static float[] LowPass(float[] s, float cutoffHz)
    {
        float a = OnePole(cutoffHz), y = 0f;
        for (int i = 0; i < s.Length; i++) { y += a * (s[i] - y); s[i] = y; }
        return s;
    }

    /// <summary>One-pole high-pass: removes rumble below <paramref name="cutoffHz"/>.</summary>
    public static float[] HighPass(float[] s, float cutoffHz)
    {
        float a = OnePole(cutoffHz), low = 0f;
        for (int i = 0; i < s.Length; i++) { low += a * (s[i] - low); s[i] -= low; }
        return s;
    }

    static float OnePole(float cutoffHz)
    {
        float x = MathF.Exp(-MathF.Tau * Mathf.Clamp(cutoffHz, 1f, SampleRate * 0.49f) / SampleRate);
        return 1f - x;
    }

    /// <summary>Repeats that fall by <paramref name="feedback"/> each, <paramref name="delay"/> seconds apart; the result is longer.</summary>
    public static float[] Echo(float[] s, float delay, float feedback = 0.4f, int repeats = 3)
    {
        int d = Math.Max(1, Count(delay));
        repeats = Math.Clamp(repeats, 0, 32);
        var result = new float[s.Length + d * repeats];
        float g = 1f;
        for (int r = 0; r <= repeats; r++, g *= feedback)
            for (int i = 0; i < s.Length; i++) result[i + r * d] += s[i] * g;
        return result;
    }

    /// <summary>
    /// A small room: four parallel comb filters and two all-passes (Schroeder). <paramref name="roomSize"/>
    /// 0..1 sets the tail length, <paramref name="wet"/> 0..1 the share of the reverberated sound.
    /// </summary>
    public static float[] Reverb(float[] s, float roomSize = 0.5f, float wet = 0.25f)
    {
        roomSize = Mathf.Clamp01(roomSize); wet = Mathf.Clamp01(wet);
        int tail = Count(0.15f + roomSize * 1.2f);
        var input = new float[s.Length + tail];
        Array.Copy(s, input, s.Length);
        var acc = new float[input.Length];
        int[] combs = { 1557, 1617, 1491, 1422 };
        float fb = 0.7f + roomSize * 0.26f;
        foreach (var len in combs)
        {
            var buf = new float[len];
            int idx = 0; float damp = 0f;
            for (int i = 0; i < input.Length; i++)
            {
                float o = buf[idx];
                damp = o * 0.6f + damp * 0.4f;
                buf[idx] = input[i] + damp * fb;
                acc[i] += o * 0.25f;
                idx = (idx + 1) % len;
            }
        }
        foreach (var len in new[] { 556, 225 })
        {
            var buf = new float[len];
            int idx = 0;
            for (int i = 0; i < acc.Length; i++)
            {
                float b = buf[idx];
                float x = acc[i];
                buf[idx] = x + b * 0.5f;
                acc[i] = b - x;
                idx = (idx + 1) % len;
            }
        }
        for (int i = 0; i < input.Length; i++) input[i] = input[i] * (1f - wet) + acc[i] * wet;
        return FadeOut(input, Math.Min(0.05f, tail / (float)SampleRate));
    }

    /// <summary>Sums the parts, all starting at 0; the result is as long as the longest.</summary>
    public static float[] Mix(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) if (p != null) n = Math.Max(n, p.Length);
        var result = new float[n];
        foreach (var p in parts) if (p != null) MixInto(result, p, 0f);
        return result;
    }

    /// <summary>Adds <paramref name="part"/> into <paramref name="target"/> from <paramref name="atSeconds"/>, growing it when needed.</summary>
    public static float[] MixAt(float[] target, float[] part, float atSeconds, float gain = 1f)
    {
        int at = Count(atSeconds);
        if (at + part.Length > target.Length) Array.Resize(ref target, at + part.Length);
        for (int i = 0; i < part.Length; i++) target[at + i] += part[i] * gain;
        return target;
    }

    static void MixInto(float[] target, float[] part, float atSeconds)
    {
        int at = Count(atSeconds);
        int n = Math.Min(part.Length, target.Length - at);
        for (int i = 0; i < n; i++) target[at + i] += part[i];
    }

    public static float[] Concat(params float[][] parts)
    {
        var result = new List<float>();
        foreach (var p in parts) if (p != null) result.AddRange(p);
        return result.ToArray();
    }

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Frequency of a note name such as "C5", "F#4" or "Bb3"; an unknown name gives A4.</summary>
    public static float Note(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return 440f;
        name = name.Trim();
        int semis = char.ToUpperInvariant(name[0]) switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -100 };
        if (semis < 0) return 440f;
        int i = 1;
        if (i < name.Length && name[i] == '#') { semis++; i++; }
        else if (i < name.Length && name[i] == 'b') { semis--; i++; }
        if (!int.TryParse(name[i..], out int octave)) return 440f;
        return Note((octave + 1) * 12 + semis);
    }

    public static AudioClip ToClip(string name, float[] samples) => AudioClip.Create(name, samples, SampleRate);
}
