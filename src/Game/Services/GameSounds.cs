using Pebblix.Engine.Audio;
using S = Pebblix.Engine.Audio.SoundSynth;

namespace Pebblix.Game.Services;

/// <summary>
/// The shared sounds of the sound manager, made in code and registered by name once. Soft and toy-like:
/// a wooden pop for buttons, a bubbly blip when a ball wakes, a squelch when one is destroyed, a little
/// major jingle for rewards and a coin sparkle for purchases.
/// </summary>
public static class GameSounds
{
    public const string ButtonClick = "ui/click";
    public const string BallActivated = "balls/activated";
    public const string BallVirusDestroy = "balls/virus_destroy";
    public const string Reward = "ui/reward";
    public const string PowerupBuy = "ui/powerup_buy";

    public static readonly string[] All = { ButtonClick, BallActivated, BallVirusDestroy, Reward, PowerupBuy };

    static bool _registered;

    /// <summary>Registers every clip; safe to call any number of times.</summary>
    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        SoundLibrary.Register(ButtonClick, () => S.ToClip(ButtonClick, MakeButtonClick()));
        SoundLibrary.Register(BallActivated, () => S.ToClip(BallActivated, MakeBallActivated()));
        SoundLibrary.Register(BallVirusDestroy, () => S.ToClip(BallVirusDestroy, MakeVirusDestroy()));
        SoundLibrary.Register(Reward, () => S.ToClip(Reward, MakeReward()));
        SoundLibrary.Register(PowerupBuy, () => S.ToClip(PowerupBuy, MakePowerupBuy()));
    }

    /// <summary>
    /// A soft wooden pop: a short low body that drops a little in pitch, an inharmonic knock partial
    /// (wood rings at about 2.6 times its base) and a muffled tick of air, all gone in a tenth of a second.
    /// </summary>
    static float[] MakeButtonClick()
    {
        var body = S.Decay(S.Sweep(720f, 520f, 0.1f, Waveform.Sine, 0.8f), 0.014f, 0.0015f);
        var knock = S.Decay(S.Tone(1870f, 0.06f, Waveform.Sine, 0.3f), 0.007f, 0.0008f);
        var tick = S.Decay(S.LowPass(S.Noise(0.03f, 0.5f, 0.6f, 3), 3500f), 0.004f, 0.0005f);
        var mix = S.Mix(body, knock, S.Gain(tick, 0.5f));
        return S.Normalize(S.LowPass(mix, 6000f), 0.55f);
    }

    /// <summary>
    /// A bright bubbly blip: a round sine that leaps up an octave and a fifth with a fast wobble, and
    /// a smaller second bubble just after it.
    /// </summary>
    static float[] MakeBallActivated()
    {
        var first = Bubble(S.Note("A5"), S.Note("E7"), 0.09f, 0.6f);
        var second = Bubble(S.Note("E6"), S.Note("B7"), 0.07f, 0.35f);
        var mix = S.MixAt(first, second, 0.045f);
        return S.Normalize(S.Reverb(mix, 0.15f, 0.12f), 0.5f);
    }

    static float[] Bubble(float fromHz, float toHz, float seconds, float volume)
    {
        var s = S.Sweep(fromHz, toHz, seconds, Waveform.Sine, volume);
        // A quick wobble of the amplitude is what makes it sound wet rather than electronic.
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / S.SampleRate;
            s[i] *= 0.8f + 0.2f * MathF.Sin(MathF.Tau * 38f * t);
        }
        return S.Envelope(s, 0.004f, seconds - 0.004f);
    }

    /// <summary>
    /// A squelchy pop: a dark buzzy body sagging down in pitch, smeared by a filtered, wet burst of
    /// noise, with a small pop on top.
    /// </summary>
    static float[] MakeVirusDestroy()
    {
        var body = S.Envelope(S.LowPass(S.Sweep(380f, 90f, 0.26f, Waveform.Saw, 0.8f), 900f), 0.006f, 0.25f);
        var squelch = S.Envelope(S.LowPass(S.Sweep(1400f, 250f, 0.22f, Waveform.Noise, 0.6f, 13), 1800f), 0.003f, 0.21f);
        var pop = S.Decay(S.Sweep(900f, 300f, 0.05f, Waveform.Sine, 0.7f), 0.01f, 0.001f);
        var mix = S.Mix(body, S.Gain(squelch, 0.7f), pop);
        return S.Normalize(S.Reverb(mix, 0.2f, 0.12f), 0.6f);
    }

    /// <summary>A short major arpeggio, C E G C, in bell-like triangle notes that ring into each other.</summary>
    static float[] MakeReward()
    {
        string[] notes = { "C5", "E5", "G5", "C6" };
        var mix = S.Silence(0.1f);
        for (int i = 0; i < notes.Length; i++)
        {
            float f = S.Note(notes[i]);
            bool last = i == notes.Length - 1;
            float len = last ? 0.6f : 0.3f;
            var note = S.Mix(S.Tone(f, len, Waveform.Triangle, 0.5f), S.Tone(f * 2f, len, Waveform.Sine, 0.15f));
            S.Decay(note, last ? 0.16f : 0.08f, 0.003f);
            mix = S.MixAt(mix, note, i * 0.085f, last ? 1f : 0.85f);
        }
        var sparkle = S.Decay(S.Tone(S.Note("G7"), 0.3f, Waveform.Sine, 0.15f), 0.05f, 0.002f);
        mix = S.MixAt(mix, sparkle, 3 * 0.085f + 0.02f);
        return S.Normalize(S.Reverb(S.LowPass(mix, 7000f), 0.4f, 0.22f), 0.6f);
    }

    /// <summary>A coin sparkle: two quick bright notes, a fourth apart, followed by a shimmer of tiny chimes.</summary>
    static float[] MakePowerupBuy()
    {
        var first = S.Envelope(S.Tone(S.Note("B5"), 0.07f, Waveform.Square, 0.35f), 0.002f, 0.02f, 0.8f, 0.02f);
        var second = S.Decay(S.Tone(S.Note("E6"), 0.4f, Waveform.Square, 0.35f), 0.09f, 0.002f);
        var mix = S.LowPass(S.Concat(first, second), 5000f);
        var rnd = new Random(17);
        for (int i = 0; i < 7; i++)
        {
            float f = 2600f + (float)rnd.NextDouble() * 2400f;
            var chime = S.Decay(S.Tone(f, 0.12f, Waveform.Sine, 0.18f), 0.025f, 0.001f);
            mix = S.MixAt(mix, chime, 0.08f + i * 0.035f, 1f - i * 0.1f);
        }
        return S.Normalize(S.Reverb(mix, 0.35f, 0.2f), 0.55f);
    }
}
