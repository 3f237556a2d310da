using Pebblix.Engine.Audio;
using S = Pebblix.Engine.Audio.SoundSynth;

namespace Pebblix.Game.PowerUps;

/// <summary>
/// The power-ups' sounds, made in code and registered by name once (content names them as assets,
/// e.g. {"asset": "powerups/fireball_launch"}). Each one says what happens: a bright ping when the
/// target appears, a rising whoosh for the launch, a deep boom at the impact, a doubled bubble for the
/// duplicate and a humming zap for the magnet.
/// </summary>
public static class PowerUpSounds
{
    public const string FireballAim = "powerups/fireball_aim";
    public const string FireballLaunch = "powerups/fireball_launch";
    public const string FireballImpact = "powerups/fireball_impact";
    public const string Duplicate = "powerups/duplicate";
    public const string Magnet = "powerups/magnet";

    public static readonly string[] All = { FireballAim, FireballLaunch, FireballImpact, Duplicate, Magnet };

    static bool _registered;

    /// <summary>Registers every clip; safe to call any number of times.</summary>
    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        SoundLibrary.Register(FireballAim, () => S.ToClip(FireballAim, MakeAim()));
        SoundLibrary.Register(FireballLaunch, () => S.ToClip(FireballLaunch, MakeLaunch()));
        SoundLibrary.Register(FireballImpact, () => S.ToClip(FireballImpact, MakeImpact()));
        SoundLibrary.Register(Duplicate, () => S.ToClip(Duplicate, MakeDuplicate()));
        SoundLibrary.Register(Magnet, () => S.ToClip(Magnet, MakeMagnet()));
    }

    /// <summary>A short glassy ping with a faint crackle of fire under it: "here it will land".</summary>
    static float[] MakeAim()
    {
        var ping = S.Decay(S.Mix(S.Tone(S.Note("A6"), 0.35f, Waveform.Sine, 0.5f), S.Tone(S.Note("E7"), 0.35f, Waveform.Sine, 0.18f)), 0.06f, 0.002f);
        var crackle = S.Decay(S.HighPass(S.Noise(0.2f, 0.35f, 0.8f, 21), 2500f), 0.04f, 0.004f);
        return S.Normalize(S.Reverb(S.Mix(ping, S.Gain(crackle, 0.5f)), 0.25f, 0.15f), 0.5f);
    }

    /// <summary>A whoosh of filtered noise that rises in pitch, with a flame roar underneath.</summary>
    static float[] MakeLaunch()
    {
        var whoosh = S.Envelope(S.LowPass(S.Sweep(300f, 2600f, 0.55f, Waveform.Noise, 0.7f, 5), 3000f), 0.08f, 0.47f);
        var roar = S.Envelope(S.LowPass(S.Noise(0.6f, 0.6f, 0.15f, 9), 700f), 0.05f, 0.55f);
        var lift = S.Envelope(S.Sweep(180f, 520f, 0.45f, Waveform.Triangle, 0.25f), 0.03f, 0.42f);
        return S.Normalize(S.Reverb(S.Mix(whoosh, roar, lift), 0.3f, 0.15f), 0.6f);
    }

    /// <summary>A deep boom: a falling sine thump, a burst of dark noise and a rumble that dies away.</summary>
    static float[] MakeImpact()
    {
        var thump = S.Decay(S.Sweep(140f, 38f, 0.7f, Waveform.Sine, 0.9f), 0.14f, 0.003f);
        var burst = S.Decay(S.LowPass(S.Noise(0.9f, 0.8f, 0.5f, 31), 1800f), 0.12f, 0.002f);
        var rumble = S.Envelope(S.LowPass(S.Noise(1.1f, 0.5f, 0.08f, 33), 300f), 0.02f, 1.05f);
        var debris = S.Decay(S.HighPass(S.Noise(0.5f, 0.3f, 1f, 35), 3000f), 0.05f, 0.01f);
        var mix = S.Mix(thump, burst, rumble, S.Gain(debris, 0.4f));
        return S.Normalize(S.Reverb(mix, 0.5f, 0.2f), 0.75f);
    }

    /// <summary>Two bubbly blips a fifth apart, the second an echo of the first: one becomes two.</summary>
    static float[] MakeDuplicate()
    {
        var a = S.Envelope(S.Sweep(S.Note("C5"), S.Note("G6"), 0.12f, Waveform.Sine, 0.6f), 0.004f, 0.11f);
        var b = S.Envelope(S.Sweep(S.Note("G5"), S.Note("D7"), 0.12f, Waveform.Sine, 0.6f), 0.004f, 0.11f);
        var shimmer = S.Decay(S.Tone(S.Note("G7"), 0.3f, Waveform.Sine, 0.12f), 0.06f, 0.003f);
        var mix = S.MixAt(S.MixAt(a, b, 0.1f), shimmer, 0.16f);
        return S.Normalize(S.Reverb(mix, 0.3f, 0.2f), 0.55f);
    }

    /// <summary>An electric hum that swells in, with a wobble and a little zap at its start.</summary>
    static float[] MakeMagnet()
    {
        var hum = S.Mix(S.Tone(110f, 0.7f, Waveform.Saw, 0.35f), S.Tone(165f, 0.7f, Waveform.Square, 0.12f));
        for (int i = 0; i < hum.Length; i++)
        {
            float t = (float)i / S.SampleRate;
            hum[i] *= 0.65f + 0.35f * MathF.Sin(MathF.Tau * 9f * t);
        }
        hum = S.Envelope(S.LowPass(hum, 1400f), 0.06f, 0.64f);
        var zap = S.Decay(S.Sweep(2400f, 600f, 0.12f, Waveform.Square, 0.3f), 0.03f, 0.001f);
        return S.Normalize(S.Reverb(S.Mix(hum, S.LowPass(zap, 4000f)), 0.25f, 0.15f), 0.55f);
    }
}
