using System.Numerics;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;

namespace Pebblix.Game.Misc;

/// <summary>Keeps a UI rect over the world origin whatever its parents do (after all updates).</summary>
public class ForcePositionIdentity : Component
{
    public UIRect rT;

    protected override void Awake()
    {
        if (!rT.IsAlive()) rT = GetComponent<UIRect>();
    }

    protected override void LateUpdate()
    {
        if (!rT.IsAlive()) return;
        var parent = Transform.Parent;
        var local = parent != null ? parent.InverseTransformPoint(Vector3.Zero) : Vector3.Zero;
        rT.AnchoredPosition = new Vector2(local.X, local.Y);
    }
}
