using Pebblix.Engine.Signals;

namespace Pebblix.Game.Core;

/// <summary>Payload: the new heart count.</summary>
public sealed class HeartCountChanged : Signal<int> { }
