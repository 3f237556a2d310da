using Pebblix.Engine.Audio;
using S = Pebblix.Engine.Audio.SoundSynth;

namespace Pebblix.Game.Balls;

/// <summary>
/// The sounds of balls, boxes and the two machines, made in code and registered by name once.
/// Candy-like: short glassy clicks for impacts, bright plinks for arrivals, soft squishes for machines.
/// </summary>
public static class BallSounds
{
    public const string HitSoft = "balls/hit_soft";
    public const string HitMedium = "balls/hit_medium";
    public const string HitHard = "balls/hit_hard";
    public const string BoxBreak = "balls/box_break";
    public const string BallIn = "finish/ball_in";
    public const string DropBall = "finish/drop_ball";
    public const string Squash = "finish/squash";

    static bool _registered;

    /// <summary>Registers every clip; safe to call any number of times.</summary>
    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        SoundLibrary.Register(HitSoft, () => S.ToClip(HitSoft, MakeHit(1250f, 0.35f, 0.012f, 3)));
        SoundLibrary.Register(HitMedium, () => S.ToClip(HitMedium, MakeHit(1650f, 0.55f, 0.016f, 5)));
        SoundLibrary.Register(HitHard, () => S.ToClip(HitHard, MakeHardHit()));
        SoundLibrary.Register(BoxBreak, () => S.ToClip(BoxBreak, MakeBoxBreak()));
        SoundLibrary.Register(BallIn, () => S.ToClip(BallIn, MakeBallIn()));
        SoundLibrary.Register(DropBall, () => S.ToClip(DropBall, MakeDropBall()));
        SoundLibrary.Register(Squash, () => S.ToClip(Squash, MakeSquash()));
    }

    /// <summary>A hard-candy click: two inharmonic partials that die fast over a tiny noise tick.</summary>
    static float[] MakeHit(float pitch, float volume, float halfLife, int seed)
    {
        var body = S.Decay(S.Tone(pitch, 0.09f, Waveform.Sine, 0.6f), halfLife, 0.0008f);
        var ring = S.Decay(S.Tone(pitch * 2.76f, 0.06f, Waveform.Sine, 0.25f), halfLife * 0.6f, 0.0005f);
        var tick = S.Decay(S.HighPass(S.Noise(0.02f, 0.5f, 1f, seed), 2500f), 0.003f, 0.0003f);
        return S.Normalize(S.Mix(body, ring, tick), volume);
    }

    static float[] MakeHardHit()
    {
        var clack = MakeHit(1900f, 1f, 0.02f, 11);
        var thump = S.Decay(S.Sweep(420f, 240f, 0.12f, Waveform.Sine, 0.6f), 0.025f, 0.001f);
        return S.Normalize(S.Mix(clack, S.Gain(thump, 0.7f)), 0.75f);
    }

    /// <summary>A cardboard crunch with a soft thud and a few bright splinters.</summary>
    static float[] MakeBoxBreak()
    {
        var crunch = S.Envelope(S.LowPass(S.Sweep(900f, 300f, 0.32f, Waveform.Noise, 0.7f, 5), 2200f), 0.004f, 0.3f);
        var thud = S.Decay(S.Sweep(160f, 70f, 0.3f, Waveform.Sine, 0.8f), 0.06f, 0.002f);
        var mix = S.Mix(crunch, thud);
        for (int i = 0; i < 4; i++)
        {
            var splinter = S.Decay(S.HighPass(S.Noise(0.03f, 0.4f, 1f, 20 + i), 3000f), 0.005f, 0.0005f);
            S.MixAt(mix, splinter, 0.02f + i * 0.045f, 0.6f);
        }
        return S.Normalize(S.Reverb(mix, 0.25f, 0.15f), 0.8f);
    }

    /// <summary>A bright two-note plink for a ball landing in the bucket.</summary>
    static float[] MakeBallIn()
    {
        float a = S.Note("E6"), b = S.Note("B6");
        var first = S.Decay(S.Mix(S.Tone(a, 0.3f, Waveform.Sine, 0.6f), S.Tone(a * 2f, 0.3f, Waveform.Sine, 0.12f)), 0.05f, 0.001f);
        var second = S.Decay(S.Mix(S.Tone(b, 0.35f, Waveform.Sine, 0.5f), S.Tone(b * 2f, 0.35f, Waveform.Sine, 0.1f)), 0.07f, 0.001f);
        var mix = S.MixAt(first, second, 0.055f, 0.8f);
        return S.Normalize(S.Reverb(mix, 0.35f, 0.2f), 0.6f);
    }

    /// <summary>A round "bloop" falling in pitch, with a little chime on top, for a chocolate ball dropping.</summary>
    static float[] MakeDropBall()
    {
        var bloop = S.Envelope(S.Sweep(720f, 210f, 0.22f, Waveform.Sine, 0.8f), 0.004f, 0.2f);
        var chime = S.Decay(S.Chord(new[] { S.Note("C6"), S.Note("G6"), S.Note("E7") }, 0.5f, Waveform.Sine, 0.45f), 0.09f, 0.002f);
        var mix = S.MixAt(bloop, chime, 0.12f, 0.7f);
        return S.Normalize(S.Reverb(mix, 0.4f, 0.22f), 0.75f);
    }

    /// <summary>A soft rubbery squish: a low triangle sagging in pitch under a puff of air.</summary>
    static float[] MakeSquash()
    {
        var body = S.Envelope(S.Sweep(260f, 120f, 0.28f, Waveform.Triangle, 0.7f), 0.01f, 0.26f);
        var puff = S.Envelope(S.LowPass(S.Noise(0.22f, 0.35f, 0.4f, 9), 1500f), 0.02f, 0.2f);
        var boing = S.Decay(S.Sweep(520f, 640f, 0.2f, Waveform.Sine, 0.3f), 0.05f, 0.01f);
        var mix = S.Mix(body, puff);
        S.MixAt(mix, boing, 0.12f, 0.6f);
        return S.Normalize(mix, 0.7f);
    }
}
