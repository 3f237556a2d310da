/*
 * Pins down when the engine calls components, resumes routines, destroys objects and runs a
 * requested garbage collection. The tests build objects under a HeadlessHost, step it frame by
 * frame, and compare what Recorder and Waiter noted, usually with the frame number attached.
 * Recorder writes to a static list, so a test that reads it must put in a fresh list before
 * creating its objects.
 */
using System.Collections;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Tests.Scenes;

public class LifecycleTests
{
    /// <summary>
    /// Notes each lifecycle call in order. The list is shared by all instances so that calls from
    /// several objects form one sequence, and Tag tells them apart.
    /// </summary>
    sealed class Recorder : Component
    {
        public static List<string> Calls = new();
        public string Tag = "";
        void Add(string s) => Calls.Add(Tag + s);
        protected internal override void Awake() => Add("Awake");
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void Start() => Add("Start@" + Time.FrameCount);
        protected internal override void FixedUpdate() => Add("Fixed@" + Time.FrameCount);
        protected internal override void Update() => Add("Update@" + Time.FrameCount);
        protected internal override void LateUpdate() => Add("Late@" + Time.FrameCount);
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void OnDestroy() => Add("OnDestroy");
    }

    [Fact]
    public void CallsArriveInDocumentedOrderAndDestructionWaitsForFrameEnd()
    {
        using var host = new HeadlessHost();
        Recorder.Calls = new();
        var obj = new SceneObject("a");
        obj.AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, Recorder.Calls);
        host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start@1", "Fixed@1", "Update@1", "Late@1" }, Recorder.Calls);

        Recorder.Calls.Clear();
        SceneObject.Destroy(obj);
        // Destroy just marks the object: it still gets a full round of updates in the next frame,
        // and OnDisable and OnDestroy close that frame.
        Assert.False(obj.IsDestroyed);
        host.Step();
        Assert.True(obj.IsDestroyed);
        Assert.Equal(new[] { "Fixed@2", "Update@2", "Late@2", "OnDisable", "OnDestroy" }, Recorder.Calls);
    }

    [Fact]
    public void ObjectsCreatedDuringAFrameStartOnTheNextOne()
    {
        using var host = new HeadlessHost();
        Recorder.Calls = new();
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        host.Step();
        Assert.Contains("childAwake", Recorder.Calls);
        Assert.DoesNotContain(Recorder.Calls, c => c.StartsWith("childStart"));
        host.Step();
        Assert.Contains("childStart@2", Recorder.Calls);
    }

    /// <summary>
    /// Creates a tagged Recorder in the middle of a frame. The done flag limits it to one child, as
    /// Update runs again on the second step.
    /// </summary>
    sealed class Spawner : Component
    {
        bool done;
        protected internal override void Update()
        {
            if (done) return;
            done = true;
            var o = new SceneObject("child");
            // Tag is set before attaching because Awake runs during the attach and would otherwise
            // be logged without its prefix.
            var r = new Recorder { Tag = "child" };
            o.AttachComponent(r);
        }
    }

    /// <summary>
    /// Routine body that logs the frame after each kind of wait: a bare frame, a time span and a
    /// nested routine.
    /// </summary>
    sealed class Waiter : Component
    {
        public List<string> Log = new();
        public IEnumerator Body()
        {
            Log.Add("start@" + Time.FrameCount);
            yield return null;
            Log.Add("frame@" + Time.FrameCount);
            yield return Wait.Seconds(0.5f);
            Log.Add("half@" + Time.FrameCount);
            yield return Inner();
            Log.Add("after-inner@" + Time.FrameCount);
        }
        IEnumerator Inner() { yield return Wait.Seconds(0.1f); Log.Add("inner@" + Time.FrameCount); }
    }

    [Fact]
    public void RoutinesWaitFramesSecondsAndNestedRoutines()
    {
        using var host = new HeadlessHost(0.1f);
        var w = new SceneObject("w").AddComponent<Waiter>();
        host.Step(); // frame 1
        w.StartRoutine(w.Body());
        Assert.Equal(new[] { "start@1" }, w.Log);
        host.Step(10);
        // With 0.1 s frames, the body runs to its first yield inside StartRoutine (frame 1) and
        // resumes in frame 2. The 0.5 s wait then takes five frames, to 7, and Inner's 0.1 s wait
        // one more, to 8. The outer routine continues in the same frame in which Inner ends.
        Assert.Equal(new[] { "start@1", "frame@2", "half@7", "inner@8", "after-inner@8" }, w.Log);
    }

    [Fact]
    public void DeactivatingStopsRoutines()
    {
        using var host = new HeadlessHost(0.1f);
        var w = new SceneObject("w").AddComponent<Waiter>();
        var r = w.StartRoutine(w.Body());
        w.SceneObject.SetActive(false);
        Assert.False(r.IsRunning);
        w.SceneObject.SetActive(true);
        host.Step(10);
        // The one entry is the start line, written before the first yield. Switching the object on
        // again does not revive the stopped routine.
        Assert.Single(w.Log);
    }

    [Fact]
    public void InactiveChildrenAreFoundOnlyWhenAsked()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        child.AddComponent<Recorder>();
        child.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.NotNull(root.GetComponentInChildren<Recorder>(includeInactive: true));
        // Find looks by name and skips inactive objects too.
        Assert.Null(SceneObject.Find("child"));
    }

    [Fact]
    public void AskedCollectionRunsOnceAtTheEndOfTheFrame()
    {
        using var host = new HeadlessHost();
        host.Step();
        int before = GC.CollectionCount(2);
        Frames.FrameLoop.CollectGarbageAfterFrame();
        Assert.Equal(before, GC.CollectionCount(2)); // not at once
        host.Step();
        int after = GC.CollectionCount(2);
        Assert.True(after > before, "a full collection ran at the end of the frame");
        host.Step(3);
        // The request is used up by one collection; three further frames must not repeat it.
        Assert.Equal(after, GC.CollectionCount(2));

        // Asked for two frames on: this frame and the next one run without it, the third ends with it.
        Frames.FrameLoop.CollectGarbageAfterFrame(framesLater: 2);
        host.Step(2);
        Assert.Equal(after, GC.CollectionCount(2));
        host.Step();
        Assert.True(GC.CollectionCount(2) > after, "the collection ran at the end of the third frame");
    }
}
