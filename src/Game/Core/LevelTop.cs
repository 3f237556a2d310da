using Pebblix.Engine.Content;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Finish;

namespace Pebblix.Game.Core;

/// <summary>
/// The top of a level's shell (levels/shell/Top): its object is the level's start point, and it names the
/// parts every level needs from it, so a level file does not repeat them.
/// </summary>
public class LevelTop : Component
{
    [Required] public FinishPlace finishPlace;
    [Required] public WorldText levelText;
    [Required] public CandyMachineController startMachine;
}
