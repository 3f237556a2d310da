/*
 * Lists the wheel's prize kinds, whose names SpinWheelController stores in pending prizes.
 */
namespace Pebblix.Game.Economy;

public enum SpinPrizes
{
    GOLD = 0,
    FIREBALL_PUP = 1,
    MAGNET_PUP = 2,
    DOUBLE_BALLS_PUP = 3,
}
