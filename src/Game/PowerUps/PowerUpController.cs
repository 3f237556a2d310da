using Pebblix.Engine.Scenes;

namespace Pebblix.Game.PowerUps;

/// <summary>
/// Which power-up the player has selected. The dig input asks <see cref="AllowDigging"/> every
/// frame: while the fireball is being aimed, touches must not dig.
/// </summary>
public class PowerUpController : Component
{
    static PowerUpController _instance;
    public static PowerUpController Instance => SceneSingleton.Resolve(ref _instance);

    PowerUpType _currentPU = PowerUpType.NONE;

    public PowerUpType CurrentPowerUp => _currentPU;

    /// <summary>True unless the fireball is selected; magnet and duplicate balls leave digging on.</summary>
    public bool AllowDigging => _currentPU != PowerUpType.FIREBALL;

    public bool IsInPowerUpMode => _currentPU != PowerUpType.NONE;

    /// <summary>Changes the selection (NONE clears it).</summary>
    public void SelectPowerUp(PowerUpType type) => _currentPU = type;
}
