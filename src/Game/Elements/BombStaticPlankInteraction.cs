using System.Numerics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Elements;

/// <summary>A fixed plank that a blast (or a passing rocket) turns into tumbling debris.</summary>
public class BombStaticPlankInteraction : BombInteractionComponent
{
    public SceneObject plankFragment;

    public override void OnBombExplosion(Vector2 bombPosition) => Shatter(plankFragment, bombPosition);
}
