using Pebblix.Engine.Audio;
using S = Pebblix.Engine.Audio.SoundSynth;

namespace Pebblix.Game.UI;

/// <summary>
/// The screens' own sounds, made in code and registered by name once (content names them as assets,
/// e.g. {"asset": "ui/heart_fly"}). Bright and round: glassy bells for stars, a soft whoosh for the
/// heart, wooden knocks for the chest.
/// </summary>
public static class UISounds
{
    public const string PlayTap = "ui/play_tap";
    public const string HeartFly = "ui/heart_fly";
    public const string HeartReach = "ui/heart_reach";
    public const string Star1 = "ui/star_appear1";
    public const string Star2 = "ui/star_appear2";
    public const string Star3 = "ui/star_appear3";
    public const string WinBackground = "ui/win_background";
    public const string CollectStar = "ui/collect_star";
    public const string StarReach = "ui/star_reach";
    public const string ChestLand = "ui/chest_land";
    public const string ChestOpen = "ui/chest_open";
    public const string PanelPop = "ui/panel_pop";

    public static readonly string[] All = { PlayTap, HeartFly, HeartReach, Star1, Star2, Star3, WinBackground, CollectStar, StarReach, ChestLand, ChestOpen, PanelPop };

    static bool _registered;

    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        SoundLibrary.Register(PlayTap, () => S.ToClip(PlayTap, MakePlayTap()));
        SoundLibrary.Register(HeartFly, () => S.ToClip(HeartFly, MakeWhoosh()));
        SoundLibrary.Register(HeartReach, () => S.ToClip(HeartReach, MakeHeartReach()));
        SoundLibrary.Register(Star1, () => S.ToClip(Star1, Bell("E6", 0.55f)));
        SoundLibrary.Register(Star2, () => S.ToClip(Star2, Bell("G#6", 0.55f)));
        SoundLibrary.Register(Star3, () => S.ToClip(Star3, Bell("B6", 0.7f)));
        SoundLibrary.Register(WinBackground, () => S.ToClip(WinBackground, MakeFanfare()));
        SoundLibrary.Register(CollectStar, () => S.ToClip(CollectStar, MakeCollect()));
        SoundLibrary.Register(StarReach, () => S.ToClip(StarReach, MakeStarReach()));
        SoundLibrary.Register(ChestLand, () => S.ToClip(ChestLand, MakeChestLand()));
        SoundLibrary.Register(ChestOpen, () => S.ToClip(ChestOpen, MakeChestOpen()));
        SoundLibrary.Register(PanelPop, () => S.ToClip(PanelPop, MakePanelPop()));
    }

    // A round plucked tap with a quick upward chirp: "let's go".
    static float[] MakePlayTap()
    {
        var chirp = S.Envelope(S.Sweep(S.Note("C5"), S.Note("G5"), 0.12f, Waveform.Triangle, 0.6f), 0.004f, 0.11f);
        var body = S.Decay(S.Tone(S.Note("C4"), 0.2f, Waveform.Sine, 0.5f), 0.05f);
        return S.Normalize(S.Reverb(S.Mix(chirp, body), 0.2f, 0.15f), 0.55f);
    }

    // Filtered noise swelling and falling in pitch: air pushed aside by the flying heart.
    static float[] MakeWhoosh()
    {
        var air = S.Envelope(S.LowPass(S.Sweep(2200f, 500f, 0.9f, Waveform.Noise, 0.6f, 5), 1800f), 0.35f, 0.55f);
        var shimmer = S.Envelope(S.Sweep(S.Note("A6"), S.Note("E6"), 0.9f, Waveform.Sine, 0.08f), 0.3f, 0.6f);
        return S.Normalize(S.Mix(air, shimmer), 0.45f);
    }

    // A warm major chord struck softly with a little sparkle: the heart lands in the level.
    static float[] MakeHeartReach()
    {
        var chord = S.Decay(S.Chord(new[] { S.Note("C5"), S.Note("E5"), S.Note("G5") }, 0.8f, Waveform.Triangle, 0.4f), 0.18f, 0.003f);
        var sparkle = S.Decay(S.Tone(S.Note("C7"), 0.4f, Waveform.Sine, 0.15f), 0.07f);
        return S.Normalize(S.Reverb(S.MixAt(chord, sparkle, 0.03f), 0.4f, 0.25f), 0.6f);
    }

    // A glassy bell: the fundamental with two bright, slightly inharmonic partials.
    static float[] Bell(string note, float seconds)
    {
        float f = S.Note(note);
        var a = S.Decay(S.Tone(f, seconds, Waveform.Sine, 0.5f), seconds * 0.3f);
        var b = S.Decay(S.Tone(f * 2.76f, seconds, Waveform.Sine, 0.18f), seconds * 0.12f);
        var c = S.Decay(S.Tone(f * 5.4f, seconds, Waveform.Sine, 0.08f), seconds * 0.06f);
        return S.Normalize(S.Reverb(S.Mix(a, b, c), 0.45f, 0.25f), 0.6f);
    }

    // A short rising fanfare, G C E G, ringing out.
    static float[] MakeFanfare()
    {
        string[] notes = { "G4", "C5", "E5", "G5" };
        var mix = S.Silence(1.2f);
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            var n = S.Decay(S.Mix(S.Tone(S.Note(notes[i]), last ? 0.9f : 0.25f, Waveform.Square, 0.18f),
                S.Tone(S.Note(notes[i]), last ? 0.9f : 0.25f, Waveform.Triangle, 0.35f)), last ? 0.25f : 0.08f);
            mix = S.MixAt(mix, S.LowPass(n, 4500f), i * 0.11f);
        }
        return S.Normalize(S.Reverb(mix, 0.5f, 0.25f), 0.55f);
    }

    // An upward glissando of little chimes: the stars take off.
    static float[] MakeCollect()
    {
        var mix = S.Silence(0.8f);
        string[] notes = { "C6", "D6", "E6", "G6", "A6", "C7" };
        for (int i = 0; i < notes.Length; i++)
            mix = S.MixAt(mix, S.Decay(S.Tone(S.Note(notes[i]), 0.3f, Waveform.Sine, 0.3f), 0.06f), i * 0.05f);
        return S.Normalize(S.Reverb(mix, 0.35f, 0.2f), 0.5f);
    }

    // A coin-like ding with a pop: a star lands on the counter.
    static float[] MakeStarReach()
    {
        var ding = S.Decay(S.Mix(S.Tone(S.Note("E7"), 0.5f, Waveform.Sine, 0.4f), S.Tone(S.Note("B7"), 0.5f, Waveform.Sine, 0.15f)), 0.1f);
        var pop = S.Decay(S.Sweep(500f, 1400f, 0.06f, Waveform.Sine, 0.5f), 0.015f);
        return S.Normalize(S.Reverb(S.Mix(pop, ding), 0.3f, 0.2f), 0.55f);
    }

    // A heavy wooden thud: low body, short knock, a puff of dust.
    static float[] MakeChestLand()
    {
        var body = S.Decay(S.Sweep(140f, 70f, 0.3f, Waveform.Sine, 0.9f), 0.06f);
        var knock = S.Decay(S.Tone(420f, 0.1f, Waveform.Triangle, 0.35f), 0.015f);
        var dust = S.Envelope(S.LowPass(S.Noise(0.35f, 0.4f, 0.5f, 9), 1200f), 0.01f, 0.3f);
        return S.Normalize(S.Mix(body, knock, S.Gain(dust, 0.6f)), 0.7f);
    }

    // A creak of the lid, then a bright shower of coins.
    static float[] MakeChestOpen()
    {
        var creak = S.Envelope(S.LowPass(S.Sweep(180f, 320f, 0.25f, Waveform.Saw, 0.3f), 900f), 0.02f, 0.22f);
        var mix = S.MixAt(S.Silence(1.1f), creak, 0f);
        var rnd = new Random(21);
        for (int i = 0; i < 10; i++)
        {
            float f = 2400f + (float)rnd.NextDouble() * 2600f;
            mix = S.MixAt(mix, S.Decay(S.Tone(f, 0.25f, Waveform.Sine, 0.22f), 0.04f), 0.22f + i * 0.055f);
        }
        return S.Normalize(S.Reverb(mix, 0.35f, 0.2f), 0.6f);
    }

    // A soft bubble pop for panels appearing.
    static float[] MakePanelPop()
    {
        var pop = S.Envelope(S.Sweep(320f, 880f, 0.09f, Waveform.Sine, 0.6f), 0.003f, 0.085f);
        return S.Normalize(S.Reverb(pop, 0.2f, 0.1f), 0.45f);
    }
}
