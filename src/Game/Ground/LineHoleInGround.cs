using System.Numerics;
using Pebblix.Game.Core;
using Pebblix.Game.Elements;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Content;

namespace Pebblix.Game.Ground;

/// <summary>
/// A pre-made straight tunnel along the object's right axis, centred on it. Cut after
/// <see cref="skipFrames"/> frames, so it can wait for ground built late; negative never cuts.
/// </summary>
public class LineHoleInGround : Component, IGroundHole
{
    [Range(0, 100)] public float Length = 1f;
    [Range(0, 50)] public float Thickness = 0.3f;
    public int skipFrames;

    protected override void Update()
    {
        if (skipFrames == 0)
        {
            var controller = LevelContext.Of(this).Ground;
            if (controller != null)
            {
                var p = Transform.Position;
                var right = Transform.Right;
                var axis = new Vector2(right.X, right.Y);
                var from = new Vector2(p.X, p.Y) - axis * Length * 0.5f;
                var to = from + axis * Length;
                controller.CutLine(from, to, Thickness);
            }
            else Engine.Logging.Log.Warning($"LineHoleInGround '{Name}' found no ground to cut");
            SceneObject.Destroy(this);
        }
        if (skipFrames >= 0) skipFrames--;
    }
}
