/*
 * Digs a slanted tunnel through the whole ground column with a simulated drag, then checks that
 * one ball drops through it while another stays on the untouched surface. The stroke is laid out
 * in world points and converted through the camera, because the drag takes screen positions.
 */
using System.Numerics;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Tests.Ground;

public class TunnelTests
{
    static Rigidbody2D Ball(Vector2 at)
    {
        var obj = new SceneObject("Ball") { Layer = LayerMask.NameToLayer("Ball") };
        obj.Transform.Position = new Vector3(at, 0f);
        var body = obj.AddComponent<Rigidbody2D>();
        body.CollisionDetection = CollisionDetectionMode2D.Continuous;
        obj.AddComponent<CircleCollider2D>().Radius = 0.15f;
        return body;
    }

    [Fact]
    public void ABallRestsOnUndugGroundAndFallsThroughADraggedTunnel()
    {
        // Start point at 2: the column spans y 0 .. 10.78 and the camera shows all of it.
        using var f = new GroundFixture(startY: 2f);
        var top = new Vector2(-1f, 11.3f);
        var bottom = new Vector2(1.2f, -0.5f);
        var resting = Ball(new Vector2(2.5f, 11.4f));
        var ball = Ball(top + new Vector2(0f, 0.3f));
        // Kinematic keeps gravity from moving the ball during the drag; it turns dynamic once the
        // tunnel is open.
        ball.BodyType = RigidbodyType2D.Kinematic;

        var from = f.Camera.WorldToScreenPoint(new Vector3(top, 0f));
        var to = f.Camera.WorldToScreenPoint(new Vector3(bottom, 0f));
        f.Host.Drag(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), 45);

        // The dig went right through: nothing solid along the stroke.
        for (float t = 0f; t <= 1f; t += 0.05f)
        {
            var p = Vector2.Lerp(top, bottom, t);
            Assert.DoesNotContain(f.Pieces, g => g.Collider.OverlapPoint(p));
        }

        ball.BodyType = RigidbodyType2D.Dynamic;
        // The goal lies just below the stroke's end at y -0.5, so the ball has to pass the full
        // length within 600 steps.
        Assert.True(f.Host.StepUntil(() => ball.Position.Y < -0.6f, 600), $"ball stuck at {ball.Position}");
        Assert.InRange(resting.Position.Y, 10.78f, 11.5f);
    }
}
