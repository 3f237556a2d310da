/*
 * Tests loading scenes from content files, both spread over frames and at once, and what is left
 * of a scene when its content is damaged. A template with a fault fails as a whole, but a scene
 * drops just the field or object concerned, logs an error and goes on. Where the scene file itself
 * can't be read, the result is an empty scene and SceneManager.Unreadable holds its name and the
 * reason. Log sinks are attached around the loads and removed afterwards, as the log is static.
 */
using Pebblix.Engine.Content;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using static Pebblix.Engine.Tests.Content.Probes;

namespace Pebblix.Engine.Tests.Content;

public class ContentSceneTests
{
    /// <summary>
    /// First refers to an object inside an include under Third, which comes later in the file, so
    /// references have to wait for the included objects. Two objects are called Second: a root with
    /// a ProbeSpawner, and the child of Pair with an AwakeProbe.
    /// </summary>
    static TempContent SceneContent() => new TempContent()
        .Write("parts/Pair", "{ 'name': 'Pair', 'components': [ { 'type': 'AwakeProbe', 'value': 1, 'other': { 'ref': 'Pair/Second' } } ], " +
                             "'children': [ { 'name': 'Second', 'components': [ { 'type': 'AwakeProbe', 'value': 2 } ] } ] }")
        .Write("scenes/Probe", @"{ 'scene': 'Probe', 'objects': [
            { 'name': 'First', 'components': [ { 'type': 'AwakeProbe', 'value': 10, 'other': { 'ref': 'Third/Pair/Second' } } ] },
            { 'name': 'Second', 'components': [ { 'type': 'ProbeSpawner', 'itemTemplate': { 'template': 'parts/Item' } } ] },
            { 'name': 'Third', 'children': [ { 'include': 'parts/Pair' } ] },
            { 'name': 'Fourth' }
          ] }")
        .Write("parts/Item", "{ 'name': 'Item', 'components': [ { 'type': 'ProbeItem' } ] }");

    /// <summary>
    /// Holds the finished load back with AllowSceneActivation, checks that nothing has gone live,
    /// then releases it. The 30 frames are more than the load needs, so the last ones show it
    /// waiting.
    /// </summary>
    [Fact]
    public void AsyncLoadReportsProgressOverFramesAndWaitsForActivation()
    {
        using var host = new HeadlessHost();
        using var content = SceneContent();
        // The call list is static, so it is replaced to keep entries from other tests out of the
        // order checks.
        AwakeProbe.Calls = new();
        var boot = host.Scene;

        var op = SceneManager.LoadSceneAsync("Probe");
        op.AllowSceneActivation = false;
        var seen = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            seen.Add(op.Progress);
        }

        // Read, two templates, four objects, fields, hand-over: several frames of rising progress, held at 0.9.
        Assert.True(seen.Distinct().Count(p => p < 0.9f) >= 6, string.Join(", ", seen));
        // Equal to its own sorted copy means that progress never went backwards.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Equal(0.9f, seen[^1]);
        Assert.False(op.IsDone);
        // While the load is held the old scene stays active and no component of the new one has
        // been woken.
        Assert.Same(boot, SceneManager.ActiveScene);
        Assert.Empty(AwakeProbe.Calls);
        Assert.True(Templates.Exists("parts/Item"));

        op.AllowSceneActivation = true;
        // One frame is enough, since all that remained was the activation.
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        var scene = SceneManager.ActiveScene;
        Assert.Same(op.Scene, scene);
        Assert.Equal(new[] { "First", "Second", "Third", "Fourth" }, scene.RootObjects.Select(o => o.Name));

        var first = scene.FindObject("First").GetComponent<AwakeProbe>();
        var pair = scene.FindObject("Pair");
        Assert.Same(pair.Transform.Find("Second").SceneObject.GetComponent<AwakeProbe>(), first.other);
        Assert.Same(pair.Transform.Find("Second").SceneObject.GetComponent<AwakeProbe>(), pair.GetComponent<AwakeProbe>().other);
        // The file gives Pair/Second the value 2, so its fields were already filled in when First
        // looked at it, though it comes later in the file.
        Assert.Equal(2, first.seenOtherValue);
        Assert.Same(Templates.Load<ProbeItem>("parts/Item"), scene.FindObject("Second").GetComponent<ProbeSpawner>().itemTemplate);
        // The scene goes live at the top of the frame, so its Starts run in that same frame.
        var calls = AwakeProbe.Calls;
        // Each object gets Awake and OnEnable back to back, before the next object's turn.
        Assert.Equal(new[] { "First:Awake", "First:OnEnable" }, calls.Take(2));
        // The only AwakeProbe on an object named Second is the one in the include, the last to be
        // enabled. A Start after that shows that Starts wait until the whole scene is enabled.
        Assert.True(calls.IndexOf("First:Start") > calls.LastIndexOf("Second:OnEnable"));
    }

    // Shaped like the main scene: managers, an included loader whose own template is damaged, a
    // bucket template held by a field, a manager that needs the bucket, and a child include.
    static TempContent MainLikeContent(string damaged) => SceneContent()
        .Write("parts/Loader", "{ 'name': 'Loader', 'components': [ { 'type': 'ProbeSpawner', 'itemTemplate': { 'template': 'parts/Ball' } } ] }")
        .Write("parts/Ball", "{ 'name': 'Ball', 'components': [ { 'type': 'ProbeItem', 'value': 3 } ] }")
        .Write("parts/Bucket", "{ 'name': 'Bucket', 'components': [ { 'type': 'ProbeItem' } ] }")
        .Write("parts/Material", "{ 'name': 'Material', 'components': [ { 'type': 'ProbeItem', 'value': 7 } ] }")
        .Write("scenes/Main", @"{ 'scene': 'Main', 'objects': [
            { 'name': 'Manager', 'components': [ { 'type': 'ProbeNeedy', 'count': 2, 'item': { 'template': 'parts/Bucket' } } ] },
            { 'include': 'parts/Loader' },
            { 'name': 'Managers', 'children': [ { 'include': 'parts/Material' }, { 'name': 'Lives', 'components': [ { 'type': 'ProbeItem', 'value': 5 } ] } ] },
            { 'name': 'Screens', 'components': [ { 'type': 'ProbeItem', 'value': 9 } ] }
          ] }")
        .Write(damaged, "{ 'name': 'Broken', 'components': [ { 'type': 'ProbeItem', 'value': 'x' } ] }");

    /// <summary>
    /// The damage spreads differently in each row. A bad Ball makes the Loader template fail, so
    /// its include is left out. A bad Material loses its include while Lives, its sibling, stays. A
    /// bad Bucket leaves Manager's required field unset, so Manager itself goes instead of keeping
    /// a default.
    /// </summary>
    [Theory]
    // damaged file, objects that must be missing, the error's start
    [InlineData("parts/Ball", "Loader", "scenes/Main.json: object 'parts/Loader' field 'include': template 'parts/Loader' couldn't be loaded: parts/Loader.json: object 'Loader' component ProbeSpawner field 'itemTemplate'")]
    [InlineData("parts/Material", "Material", "scenes/Main.json: object 'Managers/parts/Material' field 'include': template 'parts/Material' couldn't be loaded: parts/Material.json: object 'Broken' component ProbeItem field 'value'")]
    [InlineData("parts/Bucket", "Manager", "scenes/Main.json: object 'Manager' component ProbeNeedy field 'item'")]
    public void ADamagedTemplateUnderASceneLeavesOutOnlyWhatFailed_WithOneErrorNamingFileObjectAndField(string damaged, string missing, string error)
    {
        using var host = new HeadlessHost();
        // The damaged file is written last, over the good one at the same path. Its object is
        // named 'Broken', which is why the Material row expects that name in the inner message.
        using var content = MainLikeContent(damaged);
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var scene = SceneManager.LoadScene("Main");
            var everything = new[] { "Manager", "Loader", "Material", "Lives", "Screens" };
            // Both sides must agree: an object is absent exactly when it is the one named by the
            // row, so losing too much fails as well as losing too little.
            foreach (var name in everything)
                Assert.True((scene.FindObject(name) == null) == (name == missing), $"{name} with {damaged} damaged");
            Assert.Equal(9, scene.FindObject("Screens").GetComponent<ProbeItem>().value);
            Assert.Equal(5, scene.FindObject("Lives").GetComponent<ProbeItem>().value);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith(error) && e.Message.EndsWith("of the scene)"));
            // A damaged template doesn't count as an unreadable scene, since the scene file itself
            // could be parsed.
            Assert.Null(SceneManager.Unreadable);
        }
        finally { Log.RemoveSink(log); }
    }

    /// <summary>
    /// Two fields of one component are bad, a value of the wrong type and a reference to nothing.
    /// Each must get its own error, so the first may not end the reading of the component.
    /// </summary>
    [Fact]
    public void AFieldThatCannotBeReadKeepsItsDefault_AndTheObjectStays()
    {
        using var host = new HeadlessHost();
        using var content = SceneContent()
            .Write("scenes/Broken", "{ 'scene': 'Broken', 'objects': [ { 'name': 'Ok' }, { 'name': 'Bad', 'components': [ { 'type': 'ProbeItem', 'value': 'x', 'partner': { 'ref': 'Nowhere' } } ] } ] }");
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var scene = SceneManager.LoadScene("Broken");
            Assert.Equal(new[] { "Ok", "Bad" }, scene.RootObjects.Select(o => o.Name));
            // Zero is what the field holds when nothing is set, so the refused 'x' left no trace.
            Assert.Equal(0, scene.FindObject("Bad").GetComponent<ProbeItem>().value);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message ==
                "scenes/Broken.json: object 'Bad' component ProbeItem field 'value': expected an integer, got \"x\" (field left at its default)");
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("scenes/Broken.json: object 'Bad' component ProbeItem field 'partner'"));
        }
        finally { Log.RemoveSink(log); }
    }

    /// <summary>
    /// The cases are JSON that breaks off, a root that isn't an object, an 'objects' value that
    /// isn't a list, and a file that doesn't exist.
    /// </summary>
    [Theory]
    [InlineData("{ 'scene': 'Bad', 'objects': [ { 'name': 'Ok' } ")]
    [InlineData("[ 1, 2 ]")]
    [InlineData("{ 'scene': 'Bad', 'objects': 4 }")]
    [InlineData(null)]
    public void ASceneFileThatCannotBeReadIsRefused_AndReported(string text)
    {
        using var host = new HeadlessHost();
        using var content = SceneContent();
        if (text != null) content.Write("scenes/Bad", text);
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            // Must be clear beforehand, or the name and reason checked below could come from an
            // earlier load.
            Assert.Null(SceneManager.Unreadable);
            var op = SceneManager.LoadSceneAsync("Bad");
            // A refused load still has to finish, here within 10 steps, so that code waiting on
            // the operation isn't left hanging.
            Assert.True(host.StepUntil(() => op.IsDone, 10));
            Assert.Empty(op.Scene.RootObjects);
            Assert.Equal("Bad", SceneManager.Unreadable?.Name);
            Assert.Contains("scenes/Bad.json", SceneManager.Unreadable?.Reason);
            Assert.Contains(log.Messages, m => m.StartsWith("Couldn't load scene 'Bad': "));
        }
        finally { Log.RemoveSink(log); }
    }
}
