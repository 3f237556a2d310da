using Pebblix.Engine.Signals;
using Pebblix.Game.PowerUps;

namespace Pebblix.Game.Core;

/// <summary>Payload: the power-up and its new count. Sent before the count is stored: handlers use the payload.</summary>
public sealed class PowerUpAmountChanged : Signal<PowerUpType, int> { }
