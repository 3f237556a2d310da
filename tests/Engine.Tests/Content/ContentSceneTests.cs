using Pebblix.Engine.Content;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using static Pebblix.Engine.Tests.Content.Probes;

namespace Pebblix.Engine.Tests.Content;

public class ContentSceneTests
{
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

    [Fact]
    public void AsyncLoadReportsProgressOverFramesAndWaitsForActivation()
    {
        using var host = new HeadlessHost();
        using var content = SceneContent();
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
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Equal(0.9f, seen[^1]);
        Assert.False(op.IsDone);
        Assert.Same(boot, SceneManager.ActiveScene);
        Assert.Empty(AwakeProbe.Calls);
        Assert.True(Templates.Exists("parts/Item"));

        op.AllowSceneActivation = true;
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
        Assert.Equal(2, first.seenOtherValue);
        Assert.Same(Templates.Load<ProbeItem>("parts/Item"), scene.FindObject("Second").GetComponent<ProbeSpawner>().itemTemplate);
        // The scene goes live at the top of the frame, so its Starts run in that same frame.
        var calls = AwakeProbe.Calls;
        Assert.Equal(new[] { "First:Awake", "First:OnEnable" }, calls.Take(2));
        Assert.True(calls.IndexOf("First:Start") > calls.LastIndexOf("Second:OnEnable"));
    }

    [Fact]
    public void ABrokenSceneIsLoggedAndLeavesAnEmptyScene()
    {
        using var host = new HeadlessHost();
        using var content = SceneContent()
            .Write("scenes/Broken", "{ 'scene': 'Broken', 'objects': [ { 'name': 'Ok' }, { 'name': 'Bad', 'components': [ { 'type': 'ProbeItem', 'value': 'x' } ] } ] }");
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var scene = SceneManager.LoadScene("Broken");
            Assert.Empty(scene.RootObjects);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message ==
                "Couldn't load scene 'Broken': scenes/Broken.json: object 'Bad' component ProbeItem field 'value': expected an integer, got \"x\"");

            var missing = SceneManager.LoadSceneAsync("Nowhere");
            Assert.True(host.StepUntil(() => missing.IsDone, 10));
            Assert.Empty(missing.Scene.RootObjects);
            Assert.Contains(log.Messages, m => m == "Couldn't load scene 'Nowhere': Content file not found: scenes/Nowhere.json");
        }
        finally { Log.RemoveSink(log); }
    }
}
