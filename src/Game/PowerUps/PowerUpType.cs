/*
 * Numbers the power-up kinds explicitly, with NONE as the default value.
 */
namespace Pebblix.Game.PowerUps;

public enum PowerUpType
{
    NONE = 0,
    FIREBALL = 1,
    DUPLICATE_BALLS = 2,
    MAGNET = 3,
}
