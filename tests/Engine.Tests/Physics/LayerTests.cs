/*
 * Checks the layer name table and the collision matrix, first through lookups and then through
 * balls that land on or drop through a box. The tables are reached through static calls, so tests
 * share them, and a change made in one host must not leak into the next.
 */
using System.Numerics;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Tests.Physics;

public class LayerTests
{
    [Fact]
    public void LayersComeFromContent()
    {
        foreach (var name in new[] { "Default", "Ground", "Ball", "BallInFinish", "Finish", "Element", "UI", "Debris" })
            Assert.True(LayerMask.NameToLayer(name) >= 0, name);
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal("Ball", LayerMask.LayerToName(LayerMask.NameToLayer("Ball")));
        Assert.Equal(-1, LayerMask.NameToLayer("NoSuchLayer"));
        Assert.Equal("", LayerMask.LayerToName(31));
        // A name without a layer adds no bit to the mask instead of failing the call.
        Assert.Equal((1 << LayerMask.NameToLayer("Ball")) | (1 << LayerMask.NameToLayer("Ground")), LayerMask.GetMask("Ball", "Ground", "NoSuchLayer"));
        Assert.True(Physics2D.GetIgnoreLayerCollision(LayerMask.NameToLayer("BallInFinish"), LayerMask.NameToLayer("Ground")));
        Assert.False(Physics2D.GetIgnoreLayerCollision(LayerMask.NameToLayer("Ball"), LayerMask.NameToLayer("Ground")));
    }

    [Fact]
    public void BadLayerFilesKeepTheCurrentTable()
    {
        int ball = LayerMask.NameToLayer("Ball");
        Assert.False(PhysicsLayers.LoadJson("{ not json"));
        // This text is well-formed JSON but is still refused, so parsing alone is not enough for a
        // file to replace the table.
        Assert.False(PhysicsLayers.LoadJson("{ \"ignore\": [] }"));
        Assert.Equal(ball, LayerMask.NameToLayer("Ball"));
    }

    [Fact]
    public void IgnoredLayersPassThroughAndALayerChangeTakesEffectAtRunTime()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Box("ground", new Vector2(0, -0.5f), new Vector2(10, 1));
        var resting = PhysicsScene.Ball("resting", new Vector2(-1, 0.5f));
        // Both balls start at the same height over the same box, so only the layer can explain the
        // different outcomes.
        var finished = PhysicsScene.Ball("finished", new Vector2(1, 0.5f), layer: "BallInFinish");
        host.StepSeconds(1f);
        Assert.InRange(resting.Position.Y, 0.08f, 0.12f);
        Assert.True(finished.Position.Y < -1f, "a ball in the finish layer falls through the ground");

        // Captured: the resting ball moves to the finish layer and drops through.
        resting.SceneObject.Layer = LayerMask.NameToLayer("BallInFinish");
        // The ball is already in contact and settled here, so the new layer has to end an existing
        // contact, not just prevent later ones.
        host.StepSeconds(0.5f);
        Assert.True(resting.Position.Y < -0.2f);
    }

    [Fact]
    public void IgnoreLayerCollisionAtRunTimeAndResetRestoresTheMatrix()
    {
        int ball = LayerMask.NameToLayer("Ball"), ground = LayerMask.NameToLayer("Ground");
        // The braces dispose this host before the next one is created, which the reset check at
        // the end depends on.
        using (var host = new HeadlessHost())
        {
            PhysicsScene.Box("ground", new Vector2(0, -0.5f), new Vector2(10, 1));
            var b = PhysicsScene.Ball("b", new Vector2(0, 0.5f));
            host.StepSeconds(0.5f);
            Assert.InRange(b.Position.Y, 0.08f, 0.12f);
            Physics2D.IgnoreLayerCollision(ball, ground);
            // The pair is read back in the opposite order to show that the matrix is symmetric.
            Assert.True(Physics2D.GetIgnoreLayerCollision(ground, ball));
            host.StepSeconds(0.5f);
            Assert.True(b.Position.Y < -0.2f);
        }
        // The same pair, ignored a moment ago, must collide again under a new host.
        using (new HeadlessHost())
            Assert.False(Physics2D.GetIgnoreLayerCollision(ball, ground));
    }
}
