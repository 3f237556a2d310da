using System.Numerics;
using System.Runtime.CompilerServices;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tests.UI;
using Pebblix.Engine.UI;

namespace Pebblix.Engine.Tests.Physics;

/// <summary>What is destroyed is let go: nothing the engine keeps between frames holds on to it.</summary>
public class ReleaseTests
{
    // Built and destroyed in a method of its own, so no local of the test keeps them.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<WeakReference> PlayAndDestroyAPile(HeadlessHost host)
    {
        var ground = PhysicsScene.Polygon("ground", PhysicsScene.Bowl());
        var balls = Enumerable.Range(0, 20).Select(i => PhysicsScene.Ball("ball" + i, new Vector2(-1.2f + (i % 8) * 0.3f, 1.5f + i / 8 * 0.3f))).ToList();
        host.Step(90);
        var refs = balls.Select(b => new WeakReference(b)).Append(new WeakReference(ground)).Append(new WeakReference(ground.SceneObject)).ToList();
        foreach (var b in balls) SceneObject.Destroy(b.SceneObject);
        SceneObject.Destroy(ground.SceneObject);
        return refs;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<WeakReference> TouchAndDestroyAButton(UITestKit kit)
    {
        var button = UITestKit.With<Image>(UITestKit.Centered("button", kit.Canvas.Transform, Vector2.Zero, new(200, 100)));
        Assert.True(EventSystem.Raycast(new Vector2(270, 480)).IsValid);
        Assert.Single(EventSystem.RaycastAll(new Vector2(270, 480)));
        var refs = new List<WeakReference> { new(button), new(button.SceneObject) };
        SceneObject.Destroy(button.SceneObject);
        return refs;
    }

    static void Collect()
    {
        for (int i = 0; i < 3; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
    }

    [Fact]
    public void BodiesAndGroundOutlinesAreLetGoOnceDestroyed()
    {
        using var host = new HeadlessHost();
        var refs = PlayAndDestroyAPile(host);
        // The world goes on with another body, as the next level's would.
        PhysicsScene.Ball("next", new Vector2(0f, 3f));
        host.Step(5);
        Collect();
        Assert.All(refs, r => Assert.False(r.IsAlive));
    }

    [Fact]
    public void TouchTargetsAreLetGoOnceDestroyed()
    {
        using var kit = new UITestKit();
        var refs = TouchAndDestroyAButton(kit);
        // The frame that destroys it still drew it; the next one's draw list no longer has it.
        kit.Host.Step(2);
        Collect();
        Assert.All(refs, r => Assert.False(r.IsAlive));
    }
}
