/*
 * Starts digging on the GroundController attached to the same object: Start makes it current, has
 * it build the ground from DigScene.StartY, and launches DiagonalStroke if Scripted is set. That
 * routine swaps the input source for a scripted finger, drags it across the view one step per
 * frame, lifts it, and then has DropBall release balls near the top of the stroke.
 */
using System.Collections;
using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Input;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Ground;

/// <summary>Builds the dig scene's ground on its first frame and plays the optional scripted stroke.</summary>
public sealed class DigSceneStarter : Component
{
    /// <summary>
    /// Start reads this once, so it has to be set before then, as DigScene.Build does right after
    /// adding the component.
    /// </summary>
    public bool Scripted;

    protected override void Start()
    {
        var controller = GetComponent<GroundController>();
        GroundController.Current = controller;
        controller.InitGrounds(DigScene.StartY);
        if (Scripted) StartRoutine(DiagonalStroke());
    }

    IEnumerator DiagonalStroke()
    {
        var script = new ScriptedInput();
        Input.SetSource(script);
        var cam = Camera.Main;
        // The stroke is laid out in world units, but the input takes screen positions, so both
        // ends are projected through the camera first.
        var from = cam.WorldToScreenPoint(new Vector3(-2.3f, 11.2f, 0f));
        var to = cam.WorldToScreenPoint(new Vector3(2.2f, -0.4f, 0f));
        // A little wobble so the stroke reads as a finger, not a ruler.
        const int frames = 60;
        script.Down(0, new Vector2(from.X, from.Y));
        yield return null;
        for (int i = 1; i <= frames; i++)
        {
            float t = (float)i / frames;
            var p = Vector2.Lerp(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), t);
            // One and a half sine waves, zero at t = 0 and t = 1, so the stroke still ends on its
            // target; the first peak, 18 to the right, comes at frame 10.
            p.X += MathF.Sin(t * MathF.PI * 3f) * 18f;
            script.Move(0, p);
            yield return null;
        }
        script.Up(0);
        yield return null;
        for (int i = 0; i < 6; i++)
        {
            DropBall(new Vector2(-2.4f + i * 0.08f, 11.6f + i * 0.35f));
            yield return Wait.Seconds(0.12f);
        }
    }

    static readonly Color[] BallColors = { Color.FromHex("#F25F5C"), Color.FromHex("#FFE066"), Color.FromHex("#70C1B3"), Color.FromHex("#247BA0") };
    static int _balls;

    static void DropBall(Vector2 at)
    {
        var obj = new SceneObject("Ball") { Layer = LayerMask.NameToLayer("Ball") };
        obj.Transform.Position = new Vector3(at, 0f);
        var body = obj.AddComponent<Rigidbody2D>();
        body.CollisionDetection = CollisionDetectionMode2D.Continuous;
        obj.AddComponent<CircleCollider2D>().Radius = 0.16f;
        var view = obj.AddComponent<ShapeRenderer>();
        view.Shape = PrimitiveShape.Sphere;
        view.Diameter = 0.32f;
        view.SharedMaterial = new Material(BallColors[_balls++ % BallColors.Length]) { Glossiness = 0.6f };
    }
}
