namespace Pebblix.Game;

/// <summary>
/// The game's start-up hook, called once by the desktop host before the first scene loads: register
/// the game's scenes (a "Boot" scene starts instead of the sandbox), sounds and textures here.
/// </summary>
public static class GameBootstrap
{
    public static void Register()
    {
        Ground.DigScene.Register();
        // "Boot" and "MainScene" come from content/scenes; the shared sounds are made in code.
        Services.GameSounds.Register();
        Economy.EconomySounds.Register();
        Balls.BallSounds.Register();
        Elements.ElementSounds.Register();
        Balls.BallsScene.Register();
        PowerUps.PowerUpSounds.Register();
        PowerUps.PowerUpTextures.Register();
    }
}
