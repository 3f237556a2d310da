/*
 * Checks that Templates.Instantiate carries body and collider settings over to the clone, and that
 * the clone works in the physics world. Settings are set away from plain values on two templates,
 * one with a body and circle, one with a two-path polygon, then read back from the clones and
 * probed with point queries.
 */
using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Tests.Physics;

public class TemplateTests
{
    [Fact]
    public void ClonesOfATemplateKeepTheirPhysicsSettings()
    {
        using var host = new HeadlessHost();
        var template = new SceneObject("ballTemplate", null) { Layer = LayerMask.NameToLayer("Ball") };
        var rb = template.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        rb.LinearDrag = 1.5f;
        rb.Mass = 2f;
        var circle = template.AddComponent<CircleCollider2D>();
        circle.Radius = 0.3f;
        circle.Offset = new Vector2(0.1f, 0);
        var piece = new SceneObject("pieceTemplate", null);
        var poly = piece.AddComponent<PolygonCollider2D>();
        poly.SetPath(0, new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1) });
        // A second, separate path, so that a clone which copied only path 0 would be caught by the
        // count and by the point query below.
        poly.SetPath(1, new[] { new Vector2(5, 0), new Vector2(6, 0), new Vector2(6, 1) });
        poly.IsTrigger = true;

        var a = Templates.Instantiate(template, new Vector3(2, 0, 0), Quaternion.Identity);
        var b = Templates.Instantiate(piece);
        var arb = a.GetComponent<Rigidbody2D>();
        Assert.Equal(RigidbodyType2D.Kinematic, arb.BodyType);
        Assert.Equal(1.5f, arb.LinearDrag);
        Assert.Equal(0.3f, a.GetComponent<CircleCollider2D>().Radius);
        // The clone's circle is centred at 2 + 0.1 with radius 0.3 and reaches x = 2.4. Without
        // the offset it would end at 2.3 and miss this point.
        Assert.True(a.GetComponent<CircleCollider2D>().OverlapPoint(new Vector2(2.35f, 0)));
        var bp = b.GetComponent<PolygonCollider2D>();
        Assert.Equal(2, bp.PathCount);
        Assert.True(bp.IsTrigger);
        // Lies in the second triangle only, whose top edge is at y = 0.9 for x = 5.9.
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(5.9f, 0.5f)));
        host.Step(10);
        Assert.Equal(new Vector2(2, 0), arb.Position); // kinematic: stays
    }
}
