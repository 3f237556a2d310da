using Pebblix.Engine.Audio;
using S = Pebblix.Engine.Audio.SoundSynth;

namespace Pebblix.Game.Settings;

/// <summary>The game's music: a soft looping phrase of sine chords and a plucked line, made like the other sounds.</summary>
public static class MusicTrack
{
    public const string Name = "music/loop";
    const float Beat = 0.5f;
    static bool _registered;

    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        SoundLibrary.Register(Name, () => S.ToClip(Name, Make()));
    }

    static float[] Make()
    {
        // I - vi - IV - V in C, two bars each, with a gentle pluck over the top.
        float[][] chords =
        {
            new[] { 261.63f, 329.63f, 392.00f }, new[] { 220.00f, 261.63f, 329.63f },
            new[] { 174.61f, 220.00f, 261.63f }, new[] { 196.00f, 246.94f, 293.66f },
        };
        float[] melody = { 523.25f, 659.25f, 587.33f, 523.25f, 440.00f, 523.25f, 659.25f, 587.33f,
                           349.23f, 440.00f, 523.25f, 440.00f, 392.00f, 493.88f, 587.33f, 493.88f };
        float bar = Beat * 4f;
        var track = S.Silence(bar * chords.Length);
        for (int c = 0; c < chords.Length; c++)
        {
            var pad = S.Envelope(S.Chord(chords[c], bar, Waveform.Sine, 0.16f), 0.25f, 0.4f, 0.8f, 0.35f);
            track = S.MixAt(track, S.LowPass(pad, 1200f), c * bar);
        }
        for (int n = 0; n < melody.Length; n++)
        {
            var note = S.Decay(S.Tone(melody[n], Beat * 1.8f, Waveform.Triangle, 0.12f), 0.18f, 0.01f);
            track = S.MixAt(track, note, n * Beat);
        }
        // Tails past the end sound over the start, so the loop has no seam.
        int length = S.Silence(bar * chords.Length).Length;
        for (int i = length; i < track.Length; i++) track[i - length] += track[i];
        Array.Resize(ref track, length);
        return S.Normalize(S.LowPass(track, 2600f), 0.5f);
    }
}
