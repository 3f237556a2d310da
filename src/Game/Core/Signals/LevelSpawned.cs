using Pebblix.Engine.Signals;

namespace Pebblix.Game.Core;

/// <summary>A new level has been built and initialised; ball spawners release their balls.</summary>
public sealed class LevelSpawned : Signal { }
