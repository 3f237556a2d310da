using Pebblix.Engine.Audio;
using S = Pebblix.Engine.Audio.SoundSynth;

namespace Pebblix.Game.Economy;

/// <summary>
/// The wheel's and the shop's sounds, made in code and registered by name once: a woody peg tick, a
/// whoosh that starts a spin, a soft rattle under the turn, a bright fanfare for the prize and a
/// till-like ring for a gold pack.
/// </summary>
public static class EconomySounds
{
    public const string WheelTick = "economy/wheel_tick";
    public const string WheelStart = "economy/wheel_start";
    public const string WheelTicks = "economy/wheel_ticks";
    public const string WheelWin = "economy/wheel_win";
    public const string GoldPackBuy = "economy/gold_pack";

    public static readonly string[] All = { WheelTick, WheelStart, WheelTicks, WheelWin, GoldPackBuy };

    static bool _registered;

    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        SoundLibrary.Register(WheelTick, () => S.ToClip(WheelTick, MakeTick()));
        SoundLibrary.Register(WheelStart, () => S.ToClip(WheelStart, MakeStart()));
        SoundLibrary.Register(WheelTicks, () => S.ToClip(WheelTicks, MakeTicks()));
        SoundLibrary.Register(WheelWin, () => S.ToClip(WheelWin, MakeWin()));
        SoundLibrary.Register(GoldPackBuy, () => S.ToClip(GoldPackBuy, MakeGoldPack()));
    }

    /// <summary>A peg flicking the pointer: a short high knock with a click of air.</summary>
    static float[] MakeTick()
    {
        var knock = S.Decay(S.Tone(2400f, 0.03f, Waveform.Sine, 0.5f), 0.004f, 0.0005f);
        var click = S.Decay(S.HighPass(S.Noise(0.02f, 0.4f, 1f, 5), 2000f), 0.002f, 0.0003f);
        return S.Normalize(S.Mix(knock, click), 0.35f);
    }

    /// <summary>A rising whoosh of filtered noise over a low sweep.</summary>
    static float[] MakeStart()
    {
        var air = S.Envelope(S.LowPass(S.Noise(0.45f, 0.6f, 0.8f, 11), 2500f), 0.15f, 0.3f);
        var body = S.Envelope(S.Sweep(180f, 420f, 0.45f, Waveform.Triangle, 0.4f), 0.05f, 0.4f);
        return S.Normalize(S.Mix(air, body), 0.5f);
    }

    /// <summary>A rattle of soft ticks that slows down over the turn.</summary>
    static float[] MakeTicks()
    {
        var mix = S.Silence(3.2f);
        float t = 0f, gap = 0.035f;
        int i = 0;
        while (t < 3f)
        {
            var tick = S.Decay(S.Tone(1800f + (i % 3) * 150f, 0.025f, Waveform.Sine, 0.25f), 0.004f, 0.0005f);
            mix = S.MixAt(mix, tick, t, 0.6f);
            t += gap;
            gap *= 1.045f;
            i++;
        }
        return S.Normalize(mix, 0.25f);
    }

    /// <summary>A little fanfare: G C E G rising, the last one held with a shimmer.</summary>
    static float[] MakeWin()
    {
        string[] notes = { "G4", "C5", "E5", "G5" };
        var mix = S.Silence(0.1f);
        for (int i = 0; i < notes.Length; i++)
        {
            float f = S.Note(notes[i]);
            bool last = i == notes.Length - 1;
            var note = S.Mix(S.Tone(f, last ? 0.7f : 0.2f, Waveform.Square, 0.25f), S.Tone(f * 2f, last ? 0.7f : 0.2f, Waveform.Sine, 0.2f));
            S.Decay(note, last ? 0.2f : 0.07f, 0.003f);
            mix = S.MixAt(mix, note, i * 0.11f);
        }
        return S.Normalize(S.Reverb(S.LowPass(mix, 6000f), 0.4f, 0.2f), 0.6f);
    }

    /// <summary>Two bell strikes and a cascade of coins.</summary>
    static float[] MakeGoldPack()
    {
        var bell = S.Decay(S.Mix(S.Tone(S.Note("E6"), 0.5f, Waveform.Sine, 0.4f), S.Tone(S.Note("E6") * 2.7f, 0.5f, Waveform.Sine, 0.12f)), 0.12f, 0.002f);
        var mix = S.MixAt(S.Silence(0.9f), bell, 0f);
        mix = S.MixAt(mix, bell, 0.12f, 0.8f);
        var rnd = new Random(23);
        for (int i = 0; i < 10; i++)
        {
            float f = 3000f + (float)rnd.NextDouble() * 2500f;
            mix = S.MixAt(mix, S.Decay(S.Tone(f, 0.1f, Waveform.Sine, 0.15f), 0.02f, 0.001f), 0.2f + i * 0.05f, 1f - i * 0.07f);
        }
        return S.Normalize(S.Reverb(mix, 0.3f, 0.2f), 0.55f);
    }
}
