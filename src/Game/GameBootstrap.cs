using System.Runtime.CompilerServices;

namespace Pebblix.Game;

/// <summary>
/// The one place the game registers what it makes in code: its sounds and textures (as soon as the game's
/// code is first used, so any template that names them can load, in the game and in tests) and its
/// scenes (by the host, before the first scene loads; a "Boot" scene from content starts instead of the
/// sandbox). A new sound, texture or scene is added here and nowhere else.
/// </summary>
public static class GameBootstrap
{
    static bool _assetsRegistered;

#pragma warning disable CA2255 // content names these clips and textures; they must exist before any template is read
    [ModuleInitializer]
    internal static void RegisterOnLoad() => RegisterAssets();
#pragma warning restore CA2255

    /// <summary>Scenes, sounds and textures; safe to call any number of times.</summary>
    public static void Register()
    {
        RegisterAssets();
        // "Boot" and "MainScene" come from content/scenes; these are built in code.
        Ground.DigScene.Register();
        Balls.BallsScene.Register();
    }

    /// <summary>The sounds and textures made in code; done once.</summary>
    public static void RegisterAssets()
    {
        if (_assetsRegistered) return;
        _assetsRegistered = true;
        Services.GameSounds.Register();
        Economy.EconomySounds.Register();
        Balls.BallSounds.Register();
        Elements.ElementSounds.Register();
        Elements.BlastSounds.Register();
        PowerUps.PowerUpSounds.Register();
        PowerUps.PowerUpTextures.Register();
        Settings.MusicTrack.Register();
    }

    /// <summary>For a player's run: every sound is made on a background thread from now on, the music first.</summary>
    public static void MakeSoundsInBackground() => Engine.Audio.SoundLibrary.MakeAllInBackground(Settings.MusicTrack.Name);
}
