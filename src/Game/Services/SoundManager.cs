using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Services;

/// <summary>The shared sounds: button click, ball activation and destruction, rewards.</summary>
public class SoundManager : Component
{
    static SoundManager _instance;
    public static SoundManager Instance => SceneSingleton.Resolve(ref _instance);

    public void PlayButtonClickSound() { }
    public void PlayPowerupBuySound() { }
    public void PlayBallActivated() { }
    public void PlayBallVirusDestroySound() { }
    public void PlayRewardSound() { }
}
