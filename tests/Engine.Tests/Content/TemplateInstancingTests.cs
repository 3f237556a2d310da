/*
 * Checks that Templates.Instantiate turns a tree of objects into an independent copy in the
 * running host's scene. Each test opens a HeadlessHost, builds a source tree, either detached from
 * any scene or live, and compares the copy with it. Between them the tests cover reference
 * remapping, value copying, lifecycle order, placement and destroyed parts. Tests that use
 * AwakeProbe must replace its static call list before building anything, because calls from an
 * earlier test would otherwise remain in it.
 */
using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Scenes;
using static Pebblix.Engine.Tests.Content.Probes;

namespace Pebblix.Engine.Tests.Content;

public class TemplateInstancingTests
{
    static T Add<T>(SceneObject o) where T : Component, new() => o.AddComponent<T>();

    /// <summary>
    /// Passing null as the scene keeps the object out of the host's scene, so components added to
    /// it get no Awake and it can serve as a template.
    /// </summary>
    static SceneObject Detached(string name, SceneObject parent = null)
    {
        var o = new SceneObject(name, null);
        if (parent != null) o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    [Fact]
    public void CopyRemapsInnerReferencesKeepsOuterOnesAndCopiesValues()
    {
        using var host = new HeadlessHost();
        var outside = new SceneObject("Outside");
        var outsideItem = Add<ProbeItem>(outside);
        var sound = new ProbeSound { Path = "sounds/x" };

        var root = Detached("Machine");
        var stopper = Detached("Stopper", root);
        var lid = Detached("Lid", root);
        lid.SetActive(false);
        lid.Layer = 3;
        lid.Tag = "Lid";
        lid.Transform.LocalPosition = new Vector3(1, 2, 3);
        lid.Transform.LocalScale = new Vector3(2, 2, 2);
        var stopperItem = Add<ProbeItem>(stopper);
        var lidItem = Add<ProbeItem>(lid);
        stopperItem.value = 4;
        // Points from the first child to a later one. A copier that filled in fields while still
        // creating objects would have no Lid copy to point at yet.
        stopperItem.partner = lidItem;
        stopperItem.self = stopper;
        stopperItem.Enabled = false;
        lidItem.partner = outsideItem;

        var s = Add<ProbeSpawner>(root);
        s.count = 10;
        s.mood = Mood.Angry;
        s.tint = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        s.span = new Span { min = 1, max = 2 };
        s.target = stopper;
        s.anchor = lid.Transform;
        s.item = stopperItem;
        // Mixes an inner object, an outer one and null, so each element needs its own decision:
        // remap, keep, or leave empty.
        s.list = new[] { stopper, outside, null };
        s.anchors = new List<Transform> { lid.Transform, outside.Transform };
        s.numbers = new List<int> { 1, 2, 3 };
        s.curve = new CurveData { keys = new[] { 0f, 1f }, label = "c", marker = stopper };
        s.curves = new List<CurveData> { new() { keys = new[] { 5f }, marker = outside } };
        s.sound = sound;
        s.names = new[] { "a", "b" };
        // This entry, NotSaved, skipped and Runtime get values unlike their defaults, so the later
        // checks can tell a fresh member from a copied one.
        s.notContent = new Dictionary<string, int> { ["x"] = 1 };
        s.Secret = 5;
        s.Speed = 2.5f;
        s.NotSaved = 9;
        s.skipped = 4;
        s.Runtime = 99;

        var clone = Templates.Instantiate(root);
        var c = clone.GetComponent<ProbeSpawner>();
        var cStopper = clone.Transform.Find("Stopper").SceneObject;
        var cLid = clone.Transform.Find("Lid").SceneObject;

        Assert.NotSame(root, clone);
        // The copy joins the host's scene although its source belongs to none, and the source
        // stays detached.
        Assert.Same(host.Scene, clone.Scene);
        Assert.Null(root.Scene);
        Assert.Equal(new[] { "Stopper", "Lid" }, clone.Transform.Children.Select(t => t.Name));

        // References inside the tree point at the copies, references outside stay.
        Assert.Same(cStopper, c.target);
        Assert.Same(cLid.Transform, c.anchor);
        Assert.Same(cStopper.GetComponent<ProbeItem>(), c.item);
        // Assert.Equal compares arrays element by element, so the next line is needed to prove
        // that the array itself is new.
        Assert.Equal(new[] { cStopper, outside, null }, c.list);
        Assert.NotSame(s.list, c.list);
        Assert.Equal(new[] { cLid.Transform, outside.Transform }, c.anchors);
        Assert.Same(cLid.GetComponent<ProbeItem>(), cStopper.GetComponent<ProbeItem>().partner);
        Assert.Same(cStopper, cStopper.GetComponent<ProbeItem>().self);
        Assert.Same(outsideItem, cLid.GetComponent<ProbeItem>().partner);

        // Data is deep-copied (and remapped inside), assets are shared.
        Assert.NotSame(s.curve, c.curve);
        Assert.NotSame(s.curve.keys, c.curve.keys);
        Assert.Equal(new[] { 0f, 1f }, c.curve.keys);
        Assert.Same(cStopper, c.curve.marker);
        Assert.NotSame(s.curves[0], c.curves[0]);
        Assert.Same(outside, c.curves[0].marker);
        // Changes the copy and then reads the source: its first key must still be 0 and its list
        // must still hold 3 numbers while the copy's holds 4.
        c.curve.keys[0] = 42f;
        c.numbers.Add(4);
        Assert.Equal(0f, s.curve.keys[0]);
        Assert.Equal(3, s.numbers.Count);
        Assert.Same(sound, c.sound);

        // Values, including [Serialized] private fields and properties; the rest starts fresh.
        Assert.Equal(10, c.count);
        Assert.Equal(Mood.Angry, c.mood);
        Assert.Equal(s.tint, c.tint);
        Assert.Equal(2f, c.span.max);
        Assert.Equal(new[] { "a", "b" }, c.names);
        Assert.Equal(5, c.Secret);
        Assert.Equal(2.5f, c.Speed);
        Assert.Equal(0, c.NotSaved);
        Assert.Equal(0, c.skipped);
        // 7 comes from the field's initializer in the new component; the source held 99.
        Assert.Equal(7, c.Runtime);
        Assert.Null(c.notContent);

        // Object state.
        Assert.False(cLid.ActiveSelf);
        Assert.False(cLid.ActiveInHierarchy);
        Assert.Equal(3, cLid.Layer);
        Assert.Equal("Lid", cLid.Tag);
        Assert.Equal(new Vector3(1, 2, 3), cLid.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), cLid.Transform.LocalScale);
        Assert.False(cStopper.GetComponent<ProbeItem>().Enabled);
        Assert.True(c.Enabled);
    }

    [Fact]
    public void AwakeRunsAfterEveryFieldOfTheCopyIsSetAndStartFollowsNextFrame()
    {
        using var host = new HeadlessHost();
        AwakeProbe.Calls = new();
        var a = Detached("A");
        var b = Detached("B", a);
        var pa = Add<AwakeProbe>(a);
        var pb = Add<AwakeProbe>(b);
        pa.value = 1; pa.other = pb;
        pb.value = 2; pb.other = pa;
        Assert.Empty(AwakeProbe.Calls);

        // Given a component, Instantiate copies the whole object tree around it and returns the
        // matching component of the copy, so B is copied as well.
        var copy = Templates.Instantiate(pa);

        Assert.NotSame(pa, copy);
        Assert.Same(copy.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<AwakeProbe>(), copy.other);
        // Each object finishes Awake and OnEnable before the next one begins, parent before child.
        Assert.Equal(new[] { "A:Awake", "A:OnEnable", "B:Awake", "B:OnEnable" }, AwakeProbe.Calls);
        Assert.Equal(2, copy.seenOtherValue); // B's fields were in place before A woke
        // A and B refer to each other and A wakes first, so B finds A already awake.
        Assert.True(copy.other.otherAwakeBeforeMe);
        Assert.False(pa.woke); // templates never get lifecycle calls

        host.Step();
        Assert.Equal(new[] { "A:Awake", "A:OnEnable", "B:Awake", "B:OnEnable", "A:Start", "B:Start" }, AwakeProbe.Calls);
    }

    [Fact]
    public void PlacementUnderAParentAtAWorldPoseOrKeepingTheLocalOne()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        // The parent is moved, scaled and turned so that local and world values differ; with an
        // identity parent, mixing them up would go unnoticed.
        parent.Transform.LocalPosition = new Vector3(1, 1, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.LocalRotation = Mathf.Euler(0, 0, 90);
        var template = Detached("T");
        template.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        var item = Add<ProbeItem>(template);

        var keptLocal = Templates.Instantiate(template, parent.Transform);
        Assert.Same(parent.Transform, keptLocal.Transform.Parent);
        Assert.Equal(new Vector3(0.5f, 0, 0), keptLocal.Transform.LocalPosition);
        Assert.True(keptLocal.ActiveInHierarchy);

        var rotation = Mathf.Euler(0, 0, 30);
        // The pose is in world space even though a parent is given. The target lies (2, 3, 0) from
        // the parent, and the parent's quarter turn and scale of 2 must be undone to get the local
        // position, hence the comparison with a tolerance.
        var atPose = Templates.Instantiate(item, new Vector3(3, 4, 0), rotation, parent.Transform);
        Assert.Same(parent.Transform, atPose.Transform.Parent);
        AssertClose(new Vector3(3, 4, 0), atPose.Transform.Position);
        // The copy must face 30 degrees in world space, without the parent's 90 degrees added on
        // top.
        AssertClose(Vector3.Transform(Vector3.UnitX, rotation), atPose.Transform.Right);

        // Given a Transform, the call returns the copy's Transform. With no parent, local and
        // world position coincide, so exact equality holds.
        var atRoot = Templates.Instantiate(template.Transform, new Vector3(-2, 0, 0), Quaternion.Identity);
        Assert.Null(atRoot.Parent);
        Assert.Contains(atRoot.SceneObject, host.Scene.RootObjects);
        Assert.Equal(new Vector3(-2, 0, 0), atRoot.Position);
    }

    [Fact]
    public void CopiesOfLiveObjectsTakeTheirCurrentStateAndInactiveCopiesWaitToWake()
    {
        using var host = new HeadlessHost();
        AwakeProbe.Calls = new();
        var live = new SceneObject("Live");
        var child = new SceneObject("Kid");
        child.Transform.SetParent(live.Transform, false);
        var probe = Add<AwakeProbe>(live);
        var kidProbe = Add<AwakeProbe>(child);
        probe.other = kidProbe;
        host.Step();
        // The copy must take 17 from the live component, not the 0 it had when it first woke.
        probe.value = 17; // changed at run time, after its own Awake

        var copy = Templates.Instantiate(probe);
        Assert.Equal(17, copy.value);
        Assert.Same(copy.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<AwakeProbe>(), copy.other);
        Assert.True(copy.woke);

        live.SetActive(false);
        // Cleared after the live objects have logged their own calls, so whatever appears next
        // comes from the copy.
        AwakeProbe.Calls.Clear();
        var sleeping = Templates.Instantiate(live);
        Assert.False(sleeping.ActiveSelf);
        Assert.Empty(AwakeProbe.Calls);
        // Activating the root wakes the whole copy in the usual order; the child was inactive only
        // through its parent.
        sleeping.SetActive(true);
        Assert.Equal(new[] { "Live:Awake", "Live:OnEnable", "Kid:Awake", "Kid:OnEnable" }, AwakeProbe.Calls);
    }

    [Fact]
    public void DestroyedChildrenAndComponentsAreNotCopied()
    {
        using var host = new HeadlessHost();
        var live = new SceneObject("Live");
        var gone = new SceneObject("Gone");
        gone.Transform.SetParent(live.Transform, false);
        var item = Add<ProbeItem>(live);
        var extra = Add<ProbeSpawner>(live);
        // Aims a surviving component at the object about to be destroyed, to see what copying does
        // with such a reference.
        item.self = gone;
        SceneObject.Destroy(gone);
        SceneObject.Destroy(extra);
        // The copy is taken one frame after the Destroy calls, so copying within the same frame is
        // not covered here.
        host.Step();

        var copy = Templates.Instantiate(live);
        Assert.Equal(0, copy.Transform.ChildCount);
        // ProbeItem is the one component left, which also shows that Components does not list the
        // Transform.
        Assert.Single(copy.Components);
        Assert.Same(gone, copy.GetComponent<ProbeItem>().self); // a reference to outside the copy, kept as it was
        // The cast picks the SceneObject overload; a bare null would not say which one is meant.
        Assert.Throws<ArgumentNullException>(() => Templates.Instantiate((SceneObject)null));
    }

    static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // Allows a distance of 0.0001, since rotating and scaling back through a parent leaves
        // small rounding errors.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
