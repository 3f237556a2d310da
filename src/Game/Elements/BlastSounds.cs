using Pebblix.Engine.Audio;
using S = Pebblix.Engine.Audio.SoundSynth;

namespace Pebblix.Game.Elements;

/// <summary>
/// The sounds of bombs, planks and rockets, made in code and registered by name once. Cartoon-sized,
/// in keeping with the candy sounds: a crackling fuse, a round boom, a dry wooden crack, a fizzing
/// rocket engine and a splintering thunk where a rocket bursts through a part.
/// </summary>
public static class BlastSounds
{
    public const string BombFuse = "elements/bomb_fuse";
    public const string BombBang = "elements/bomb_bang";
    public const string PlankCrack = "elements/plank_crack";
    public const string RocketLoop = "elements/rocket_loop";
    public const string RocketHit = "elements/rocket_hit";

    static bool _registered;

    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        SoundLibrary.Register(BombFuse, () => S.ToClip(BombFuse, MakeFuse()));
        SoundLibrary.Register(BombBang, () => S.ToClip(BombBang, MakeBang()));
        SoundLibrary.Register(PlankCrack, () => S.ToClip(PlankCrack, MakeCrack()));
        SoundLibrary.Register(RocketLoop, () => S.ToClip(RocketLoop, MakeRocketLoop()));
        SoundLibrary.Register(RocketHit, () => S.ToClip(RocketHit, MakeRocketHit()));
    }

    /// <summary>A fuse catching: a quick strike, then bright crackles over a hiss that grows for the half second to the bang.</summary>
    static float[] MakeFuse()
    {
        var hiss = S.FadeIn(S.HighPass(S.Noise(0.6f, 0.35f, 0.9f, 31), 3500f), 0.4f);
        var strike = S.Decay(S.HighPass(S.Noise(0.06f, 0.7f, 1f, 32), 1800f), 0.012f, 0.001f);
        var mix = S.Mix(hiss, strike);
        var rnd = new System.Random(33);
        for (int i = 0; i < 14; i++)
        {
            var crackle = S.Decay(S.HighPass(S.Noise(0.015f, 0.5f, 1f, 40 + i), 2500f), 0.002f, 0.0002f);
            S.MixAt(mix, crackle, 0.05f + (float)rnd.NextDouble() * 0.52f, 0.4f + (float)rnd.NextDouble() * 0.5f);
        }
        // The bang cuts in on the hiss; a short fade keeps the fuse from clicking if it plays alone.
        return S.Normalize(S.FadeOut(mix, 0.03f), 0.5f);
    }

    /// <summary>A round cartoon boom: a deep thump sagging in pitch, a rumble of dark noise and a bright crack on top.</summary>
    static float[] MakeBang()
    {
        var thump = S.Decay(S.Sweep(120f, 38f, 0.9f, Waveform.Sine, 1f), 0.16f, 0.003f);
        var rumble = S.Envelope(S.LowPass(S.Noise(1.1f, 0.9f, 0.5f, 51), 700f), 0.005f, 1.05f);
        var crack = S.Decay(S.LowPass(S.Noise(0.12f, 0.8f, 1f, 52), 5000f), 0.02f, 0.0005f);
        var mix = S.Mix(thump, S.Gain(rumble, 0.8f), S.Gain(crack, 0.6f));
        return S.Normalize(S.Reverb(S.LowPass(mix, 7000f), 0.45f, 0.2f), 0.9f);
    }

    /// <summary>Dry wood giving way: a knock with the hollow ring of a board, then splinters.</summary>
    static float[] MakeCrack()
    {
        var knock = S.Decay(S.Sweep(480f, 300f, 0.15f, Waveform.Triangle, 0.8f), 0.03f, 0.001f);
        var ring = S.Decay(S.Tone(910f, 0.12f, Waveform.Sine, 0.3f), 0.02f, 0.001f);
        var snap = S.Decay(S.HighPass(S.Noise(0.08f, 0.8f, 1f, 61), 1200f), 0.01f, 0.0003f);
        var mix = S.Mix(knock, ring, snap);
        for (int i = 0; i < 3; i++)
        {
            var splinter = S.Decay(S.HighPass(S.Noise(0.03f, 0.4f, 1f, 62 + i), 3000f), 0.006f, 0.0005f);
            S.MixAt(mix, splinter, 0.04f + i * 0.035f, 0.5f);
        }
        return S.Normalize(S.Reverb(mix, 0.2f, 0.12f), 0.75f);
    }

    /// <summary>
    /// A fizzing engine to loop: a steady roar of filtered noise with a low buzz under it; it starts and
    /// ends at the same level so the loop has no seam.
    /// </summary>
    static float[] MakeRocketLoop()
    {
        const float length = 1f;
        var roar = S.LowPass(S.Noise(length, 0.6f, 0.7f, 71), 2600f);
        var fizz = S.Gain(S.HighPass(S.Noise(length, 0.3f, 1f, 72), 4000f), 0.5f);
        var buzz = S.LowPass(S.Tone(55f, length, Waveform.Saw, 0.35f), 400f);
        var mix = S.Mix(roar, fizz, buzz);
        // Cross-fade the tail into the head so the loop point does not click.
        int n = mix.Length, fade = n / 10;
        for (int i = 0; i < fade; i++)
        {
            float w = (float)i / fade;
            mix[i] = mix[i] * w + mix[n - fade + i] * (1f - w);
        }
        Array.Resize(ref mix, n - fade);
        return S.Normalize(mix, 0.45f);
    }

    /// <summary>A rocket bursting through a part: a hard thunk and a shower of splinters.</summary>
    static float[] MakeRocketHit()
    {
        var thunk = S.Decay(S.Sweep(300f, 110f, 0.2f, Waveform.Sine, 0.9f), 0.04f, 0.001f);
        var crunch = S.Envelope(S.LowPass(S.Sweep(1200f, 400f, 0.25f, Waveform.Noise, 0.7f, 81), 3000f), 0.003f, 0.24f);
        var mix = S.Mix(thunk, crunch);
        for (int i = 0; i < 5; i++)
        {
            var splinter = S.Decay(S.HighPass(S.Noise(0.03f, 0.4f, 1f, 82 + i), 3000f), 0.005f, 0.0005f);
            S.MixAt(mix, splinter, 0.02f + i * 0.03f, 0.6f);
        }
        return S.Normalize(S.Reverb(mix, 0.25f, 0.15f), 0.8f);
    }
}
