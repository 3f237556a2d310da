using Pebblix.Engine.Signals;

namespace Pebblix.Game.Core;

/// <summary>Payload: the new star total.</summary>
public sealed class StarCountChanged : Signal<int> { }
