using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Finish;

/// <summary>The start machine: holds the spawned balls and releases them when play starts.</summary>
public class CandyMachineController : Component
{
    public void LevelStarted(bool playHeartParticles) { }
}
