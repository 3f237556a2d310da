using Pebblix.Engine.Signals;

namespace Pebblix.Game.Core;

/// <summary>The player tapped the start area.</summary>
public sealed class GameStartedSignal : Signal { }
