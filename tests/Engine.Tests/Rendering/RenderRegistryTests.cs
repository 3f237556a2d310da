using System.Numerics;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Tests.Rendering;

public class RenderRegistryTests
{
    static bool Has(MeshRenderer r) => RenderRegistry.MeshRenderers.Contains(r);

    [Fact]
    public void RenderersAreListedWhileEnabledInALiveObject()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, false);
        var shape = child.AddComponent<ShapeRenderer>();
        var text = child.AddComponent<WorldText>();
        var line = child.AddComponent<LineRenderer>();
        var burst = child.AddComponent<ParticleBurst>();
        Assert.True(Has(shape));
        Assert.Contains(text, RenderRegistry.Texts);
        Assert.Contains(line, RenderRegistry.Lines);
        Assert.Contains(burst, RenderRegistry.Particles);

        shape.Enabled = false;
        Assert.False(Has(shape));
        shape.Enabled = true;
        Assert.True(Has(shape));

        // A parent switched off takes its children's renderers out, and back when switched on.
        parent.SetActive(false);
        Assert.False(Has(shape));
        Assert.DoesNotContain(text, RenderRegistry.Texts);
        Assert.DoesNotContain(burst, RenderRegistry.Particles);
        parent.SetActive(true);
        Assert.True(Has(shape));

        SceneObject.Destroy(parent);
        host.Step();
        Assert.False(Has(shape));
        Assert.DoesNotContain(line, RenderRegistry.Lines);
    }

    [Fact]
    public void RemovingFromTheMiddleKeepsTheOthersAndAResetEmptiesTheLists()
    {
        using var host = new HeadlessHost();
        var renderers = Enumerable.Range(0, 5).Select(i => new SceneObject("r" + i).AddComponent<MeshRenderer>()).ToArray();
        renderers[1].Enabled = false;
        renderers[3].SceneObject.SetActive(false);
        Assert.Equal(new[] { renderers[0], renderers[2], renderers[4] }.OrderBy(r => r.Name), RenderRegistry.MeshRenderers.OrderBy(r => r.Name));
        Assert.All(RenderRegistry.MeshRenderers, r => Assert.True(RenderRegistry.IsIn(r, SceneManager.ActiveScene)));

        EngineRuntime.Reset();
        Assert.Empty(RenderRegistry.MeshRenderers);
    }
}

public class FrustumTests
{
    // A camera at z = -10 looking along +z with a 60° vertical view over a 9:16 area sees, at z = 0,
    // y within ±5.77 and x within ±3.25.
    [Theory]
    [InlineData(0f, 0f, 0f, 0.1f, true)]      // in the middle
    [InlineData(0f, 5.6f, 0f, 0.1f, true)]    // just inside the top edge
    [InlineData(0f, 6.2f, 0f, 0.1f, false)]   // just above it
    [InlineData(0f, 6.2f, 0f, 1.0f, true)]    // above it, but large enough to reach in
    [InlineData(3.6f, 0f, 0f, 0.1f, false)]   // beside the right edge
    [InlineData(-3.6f, 0f, 0f, 0.1f, false)]  // beside the left edge
    [InlineData(0f, 0f, -10.5f, 0.1f, false)] // behind the camera
    [InlineData(0f, 0f, 2000f, 1f, false)]    // past the far plane
    [InlineData(0f, 40f, 60f, 1f, true)]      // far away, the view is wider there
    public void BoxesOutsideTheViewAreCulled(float x, float y, float z, float size, bool visible)
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("cam");
        o.Transform.Position = new Vector3(0, 0, -10);
        var cam = o.AddComponent<Camera>();
        var frustum = Frustum.Of(cam, 540f / 960f);
        Assert.Equal(visible, frustum.Intersects(new Bounds(new Vector3(x, y, z), new Vector3(size))));
    }

    [Fact]
    public void ATurnedCameraCullsByWhereItLooks()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("cam");
        var cam = o.AddComponent<Camera>();
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // now looking along +x
        var frustum = Frustum.Of(cam, 1f);
        Assert.True(frustum.Intersects(new Bounds(new Vector3(10, 0, 0), Vector3.One)));
        Assert.False(frustum.Intersects(new Bounds(new Vector3(0, 0, 10), Vector3.One)));
    }
}
