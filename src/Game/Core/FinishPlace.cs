using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Core;

/// <summary>The finish area of a level: carries the count of balls still to come.</summary>
public class FinishPlace : Component
{
    public WorldText BallsLeftText;
}
