using System.Numerics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Elements;

/// <summary>A breakable cylinder (a pillar, a barrel): a blast turns it into tumbling debris.</summary>
public class BombCylinderInteraction : BombInteractionComponent
{
    public SceneObject cylinderFragment;

    public override void OnBombExplosion(Vector2 bombPosition) => Shatter(cylinderFragment, bombPosition);
}
