using Pebblix.Engine.Signals;

namespace Pebblix.Game.Core;

/// <summary>Payload: the new gold amount.</summary>
public sealed class GoldAmountChanged : Signal<int> { }
