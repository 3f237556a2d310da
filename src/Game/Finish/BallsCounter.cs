using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Finish;

/// <summary>The finish bucket's trigger: captures each ball once.</summary>
public class BallsCounter : Component
{
    public readonly HashSet<SceneObject> BallsInZone = new();
    public int BallsCount => BallsInZone.Count;
}
