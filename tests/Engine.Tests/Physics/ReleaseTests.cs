using System.Numerics;
using System.Reflection;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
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

    // A crowd made and cleared in a method of its own, so no local keeps its contacts.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<WeakReference> MakeAndClearACrowd(HeadlessHost host)
    {
        // 150 balls on one spot, as a spawner letting them all out at once would: every pair overlaps.
        var crowd = Enumerable.Range(0, 150).Select(i => PhysicsScene.Ball("crowd" + i, new Vector2(i * 1e-3f, 1.5f))).ToList();
        host.Step(1);
        var world = PhysicsSystem.Instance.World;
        Assert.True(world.ContactCount > 10000, $"{world.ContactCount} contacts");
        var refs = world.ContactList.Select(c => new WeakReference(c)).ToList();
        var solver = (ContactSolver)typeof(Island).GetField("_contactSolver", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(world.Island);
        refs.Add(new WeakReference(solver._velocityConstraints));
        foreach (var b in crowd) SceneObject.Destroy(b.SceneObject);
        return refs;
    }

    [Fact]
    public void ACrowdsContactsAndSolverConstraintsAreLetGoOnceItHasGone_AndTheWorldGoesOn()
    {
        using var host = new HeadlessHost();
        var ground = PhysicsScene.Polygon("ground", PhysicsScene.Bowl());
        var refs = MakeAndClearACrowd(host);
        host.Step(2);
        Collect();
        Assert.All(refs, r => Assert.False(r.IsAlive));

        // Balls dropped afterwards still land and come to rest in the bowl.
        var balls = Enumerable.Range(0, 20).Select(i => PhysicsScene.Ball("ball" + i, new Vector2(-1.2f + (i % 8) * 0.3f, 1.5f + i / 8 * 0.3f))).ToList();
        host.Step(240);
        PhysicsScene.AssertInBowl(balls, ground);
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
