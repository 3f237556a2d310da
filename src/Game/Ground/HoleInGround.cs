/*
 * Cuts one hole into the level's ground when the component starts, as a plain circle or stretched
 * by the object's scale.
 */
using System.Numerics;
using Pebblix.Game.Core;
using Pebblix.Game.Elements;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Content;

namespace Pebblix.Game.Ground;

/// <summary>A pre-made round (or stretched) hole, cut into the freshly built ground on the first frame.</summary>
public class HoleInGround : Component, IGroundHole
{
    [Range(0, 50)] public float radius = 1f;
    public Vector2 offset;
    public bool useScale;

    protected override void Start()
    {
        var controller = LevelContext.Of(this).Ground;
        if (controller == null)
        {
            Engine.Logging.Log.Warning($"HoleInGround '{Name}' found no ground to cut");
            return;
        }
        var p = Transform.Position;
        // The offset is added as is, so the object's rotation and scale don't alter it: position
        // (3, 5) with offset (1, 0) cuts at (4, 5).
        var centre = new Vector2(p.X, p.Y) + offset;
        if (useScale)
        {
            // Local scale only: a parent's scale doesn't stretch the hole.
            var s = Transform.LocalScale;
            controller.CutHoleStretched(centre, radius, new Vector2(s.X, s.Y));
        }
        else controller.CutHole(centre, radius);
    }
}
