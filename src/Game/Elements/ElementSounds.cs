using Pebblix.Engine.Audio;
using S = Pebblix.Engine.Audio.SoundSynth;

namespace Pebblix.Game.Elements;

/// <summary>
/// The sounds of the level elements, made in code and registered by name once, in the toy-like voice
/// of the other game sounds: a rising shimmer for a teleport, a falling slide and a pop for a hole, a
/// sharp prick for spikes, a mechanical slide for a door, a click-clunk for a button, a gulp for the eater.
/// </summary>
public static class ElementSounds
{
    public const string TeleportSuck = "elements/teleport_suck";
    public const string HoleFall = "elements/hole_fall";
    public const string HolePop = "elements/hole_pop";
    public const string SpikesPop = "elements/spikes_pop";
    public const string DoorOpen = "elements/door_open";
    public const string ButtonPush = "elements/button_push";
    public const string EaterGulp = "elements/eater_gulp";

    static bool _registered;

    /// <summary>Registers every clip; safe to call any number of times.</summary>
    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        SoundLibrary.Register(TeleportSuck, () => S.ToClip(TeleportSuck, MakeTeleportSuck()));
        SoundLibrary.Register(HoleFall, () => S.ToClip(HoleFall, MakeHoleFall()));
        SoundLibrary.Register(HolePop, () => S.ToClip(HolePop, MakeHolePop()));
        SoundLibrary.Register(SpikesPop, () => S.ToClip(SpikesPop, MakeSpikesPop()));
        SoundLibrary.Register(DoorOpen, () => S.ToClip(DoorOpen, MakeDoorOpen()));
        SoundLibrary.Register(ButtonPush, () => S.ToClip(ButtonPush, MakeButtonPush()));
        SoundLibrary.Register(EaterGulp, () => S.ToClip(EaterGulp, MakeEaterGulp()));
    }

    /// <summary>
    /// A magic slurp: an airy noise whoosh rising in pitch under a glassy sine that climbs two octaves,
    /// with a sparkle of chimes as the ball vanishes; about the teleport's half second.
    /// </summary>
    static float[] MakeTeleportSuck()
    {
        var whoosh = S.Envelope(S.LowPass(S.Sweep(300f, 2400f, 0.45f, Waveform.Noise, 0.5f, 21), 3000f), 0.08f, 0.37f);
        var glass = S.Envelope(S.Sweep(S.Note("E5"), S.Note("E7"), 0.4f, Waveform.Sine, 0.45f), 0.03f, 0.37f);
        var mix = S.Mix(whoosh, glass);
        string[] notes = { "B6", "E7", "G#7" };
        for (int i = 0; i < notes.Length; i++)
            S.MixAt(mix, S.Decay(S.Tone(S.Note(notes[i]), 0.2f, Waveform.Sine, 0.22f), 0.04f, 0.001f), 0.22f + i * 0.05f);
        return S.Normalize(S.Reverb(mix, 0.45f, 0.25f), 0.55f);
    }

    /// <summary>A falling slide whistle, a ball rolling down a drain.</summary>
    static float[] MakeHoleFall()
    {
        var slide = S.Envelope(S.Sweep(S.Note("C6"), S.Note("C4"), 0.5f, Waveform.Triangle, 0.5f), 0.02f, 0.48f);
        var rumble = S.Envelope(S.LowPass(S.Noise(0.5f, 0.3f, 0.3f, 31), 700f), 0.05f, 0.45f);
        return S.Normalize(S.Reverb(S.Mix(slide, rumble), 0.3f, 0.15f), 0.5f);
    }

    /// <summary>A hollow pop from deep down, as the ball bursts at the bottom of the hole.</summary>
    static float[] MakeHolePop()
    {
        var pop = S.Decay(S.Sweep(520f, 160f, 0.14f, Waveform.Sine, 0.8f), 0.03f, 0.001f);
        var puff = S.Decay(S.LowPass(S.Noise(0.08f, 0.4f, 0.6f, 33), 1200f), 0.015f, 0.001f);
        return S.Normalize(S.Reverb(S.Mix(pop, puff), 0.5f, 0.3f), 0.6f);
    }

    /// <summary>A sharp prick and burst: a bright metallic ting over a quick snap of noise.</summary>
    static float[] MakeSpikesPop()
    {
        var ting = S.Decay(S.Mix(S.Tone(2350f, 0.2f, Waveform.Sine, 0.4f), S.Tone(2350f * 2.4f, 0.12f, Waveform.Sine, 0.15f)), 0.03f, 0.0005f);
        var snap = S.Decay(S.HighPass(S.Noise(0.06f, 0.6f, 1f, 35), 1800f), 0.008f, 0.0003f);
        var burst = S.Decay(S.Sweep(900f, 250f, 0.1f, Waveform.Saw, 0.4f), 0.02f, 0.001f);
        return S.Normalize(S.Reverb(S.Mix(ting, snap, S.LowPass(burst, 2500f)), 0.2f, 0.12f), 0.65f);
    }

    /// <summary>A sliding door: a clunk of the latch, then a grinding rumble that slows, and a soft stop.</summary>
    static float[] MakeDoorOpen()
    {
        var latch = S.Decay(S.Sweep(300f, 180f, 0.1f, Waveform.Square, 0.5f), 0.02f, 0.001f);
        var grind = S.Envelope(S.LowPass(S.Sweep(140f, 60f, 1.1f, Waveform.Noise, 0.5f, 37), 900f), 0.15f, 0.9f);
        var hum = S.Envelope(S.Sweep(110f, 70f, 1.1f, Waveform.Saw, 0.25f), 0.2f, 0.85f);
        var stop = S.Decay(S.Tone(95f, 0.2f, Waveform.Sine, 0.6f), 0.05f, 0.002f);
        var mix = S.Mix(latch, S.MixAt(S.Mix(grind, S.LowPass(hum, 500f)), stop, 1.1f, 0.8f));
        return S.Normalize(S.Reverb(mix, 0.3f, 0.15f), 0.6f);
    }

    /// <summary>A plastic click-clunk: a bright click as the cap gives, a low clunk as it seats.</summary>
    static float[] MakeButtonPush()
    {
        var click = S.Decay(S.Tone(1500f, 0.05f, Waveform.Square, 0.35f), 0.006f, 0.0005f);
        var clunk = S.Decay(S.Sweep(260f, 140f, 0.15f, Waveform.Sine, 0.8f), 0.03f, 0.001f);
        var mix = S.MixAt(S.LowPass(click, 5000f), clunk, 0.04f);
        var confirm = S.Decay(S.Tone(S.Note("A5"), 0.25f, Waveform.Triangle, 0.3f), 0.06f, 0.002f);
        S.MixAt(mix, confirm, 0.09f);
        return S.Normalize(S.Reverb(mix, 0.25f, 0.12f), 0.6f);
    }

    /// <summary>A cartoon gulp: a wet low bubble falling then bouncing up, and a satisfied little hum.</summary>
    static float[] MakeEaterGulp()
    {
        var gulp = S.Envelope(S.Sweep(420f, 120f, 0.18f, Waveform.Sine, 0.8f), 0.005f, 0.17f);
        var bounce = S.Envelope(S.Sweep(150f, 300f, 0.12f, Waveform.Triangle, 0.5f), 0.005f, 0.11f);
        var mmm = S.Envelope(S.Tone(S.Note("E4"), 0.3f, Waveform.Triangle, 0.25f), 0.04f, 0.2f, 0.5f, 0.06f);
        var mix = S.Concat(gulp, bounce);
        S.MixAt(mix, S.LowPass(mmm, 1200f), 0.3f);
        return S.Normalize(S.Reverb(mix, 0.2f, 0.12f), 0.65f);
    }
}
