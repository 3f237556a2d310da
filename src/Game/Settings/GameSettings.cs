using Pebblix.Engine.Audio;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Tweens;
using Pebblix.Game.Core;

namespace Pebblix.Game.Settings;

/// <summary>
/// The player's settings, kept in the store and applied where they act: the sound and music volumes
/// reach the audio system, full screen the host, the ball palette the ball materials, reduced motion
/// the engine's effects.
/// </summary>
public static class GameSettings
{
    public const string KeySoundVolume = "SoundVolume";
    public const string KeyMusicVolume = "MusicVolume";
    public const string KeyFullscreen = "Fullscreen";
    public const string KeyColourBlindBalls = "ColourBlindBalls";
    public const string KeyReducedMotion = "ReducedMotion";
    public const int DefaultSoundVolume = 100, DefaultMusicVolume = 60;

    /// <summary>Raised after any setting changed (and was applied).</summary>
    public static event Action Changed;

    /// <summary>Percent, 0..100.</summary>
    public static int SoundVolume
    {
        get => Percent(KeySoundVolume, DefaultSoundVolume);
        set => Set(() => StoreInt(KeySoundVolume, Math.Clamp(value, 0, 100)));
    }

    public static int MusicVolume
    {
        get => Percent(KeyMusicVolume, DefaultMusicVolume);
        set => Set(() => StoreInt(KeyMusicVolume, Math.Clamp(value, 0, 100)));
    }

    public static bool Fullscreen
    {
        get => StoredBoolValue.LoadBool(KeyFullscreen, false);
        set => Set(() => StoredBoolValue.SaveBool(KeyFullscreen, value));
    }

    public static bool ColourBlindBalls
    {
        get => StoredBoolValue.LoadBool(KeyColourBlindBalls, false);
        set => Set(() => StoredBoolValue.SaveBool(KeyColourBlindBalls, value));
    }

    public static bool ReducedMotion
    {
        get => StoredBoolValue.LoadBool(KeyReducedMotion, false);
        set => Set(() => StoredBoolValue.SaveBool(KeyReducedMotion, value));
    }

    // A stored value out of range (an edited save) is clamped, not trusted.
    static int Percent(string key, int fallback) => Math.Clamp(StoredIntValue.LoadInt(key, fallback), 0, 100);
    static void StoreInt(string key, int value) => Engine.Storage.KeyValueStore.Current.SetInt(key, value);

    static void Set(Action store)
    {
        store();
        Apply();
        Changed?.Invoke();
    }

    static bool _listening;

    /// <summary>Puts every stored setting into effect (at start and after each change).</summary>
    public static void Apply()
    {
        AudioSystem.MasterVolume = SoundVolume / 100f;
        AudioSystem.MusicVolume = MusicVolume / 100f;
        Motion.Reduced = ReducedMotion;
        Balls.BallPalette.ColourBlind = ColourBlindBalls;
        if (!_listening)
        {
            // F11 flips the host's state; the stored setting follows it.
            _listening = true;
            App.FullscreenChanged += on => { if (on != Fullscreen) Fullscreen = on; };
        }
        // Started full screen (--fullscreen): that is the setting from now on.
        if (App.Fullscreen && !Fullscreen) StoredBoolValue.SaveBool(KeyFullscreen, true);
        App.Fullscreen = Fullscreen;
    }
}
