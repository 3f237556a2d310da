using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Core;

/// <summary>Marker component that scenes carry next to the signal declarations; it does nothing.</summary>
public sealed class SignalTypes : Component { }
