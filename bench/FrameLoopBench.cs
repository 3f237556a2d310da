/*
 * Measures engine frames and the copying and loading of templates with BenchmarkDotNet. Each setup
 * lists in Targets the benchmarks it serves, so a benchmark can use only the fields its own setup
 * filled: the frame benchmarks need a populated scene, the copying ones need _template, and the
 * loading one needs the folder in _contentDir. The timed calls go to static engine members while
 * the host made in setup stays alive, and one Cleanup serves every case.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pebblix.Engine.Content;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Scenes;

namespace Pebblix.Bench;

/// <summary>
/// The frame loop with 2000 live objects that each update (target: under 0.2 ms a frame), and
/// instancing a 200-object template (target: under 1 ms).
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    const int FrameObjects = 2000;
    /// <summary>
    /// Counts root and groups as well as parts: 1 root, 20 groups and 179 parts, because the last
    /// group stops at 8 parts when the total reaches 200.
    /// </summary>
    const int TemplateObjects = 200;
    HeadlessHost _host;
    SceneObject _template;

    [GlobalSetup(Targets = new[] { nameof(Frame2000Updaters) })]
    public void SetupUpdaters() => SetupFrame(o => o.AddComponent<BenchUpdater>());

    [GlobalSetup(Targets = new[] { nameof(Frame2000Movers) })]
    public void SetupMovers() => SetupFrame(o => o.AddComponent<BenchMover>());

    /// <summary>
    /// The host must exist before the objects are made. Both frame benchmarks share this path, so
    /// they differ only in the component that add attaches.
    /// </summary>
    void SetupFrame(Action<SceneObject> add)
    {
        _host = new HeadlessHost();
        for (int i = 0; i < FrameObjects; i++) add(new SceneObject("o" + i));
        _host.Step(2); // past Start
    }

    [GlobalSetup(Targets = new[] { nameof(Instantiate200), nameof(CloneDetached200) })]
    public void SetupTemplate()
    {
        _host = new HeadlessHost();
        _template = BuildTemplate();
    }

    /// <summary>
    /// Stays null unless SetupTemplateFile ran, which tells Cleanup whether there is a folder to
    /// delete.
    /// </summary>
    string _contentDir;

    [GlobalSetup(Targets = new[] { nameof(LoadTemplateFile200) })]
    public void SetupTemplateFile()
    {
        _host = new HeadlessHost();
        // The GUID gives each setup its own folder, so benchmark processes running side by side do
        // not overwrite or delete each other's file.
        _contentDir = Path.Combine(Path.GetTempPath(), "pebblix-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_contentDir, "levels"));
        // Folder and file name must match the "levels/Big" that LoadTemplateFile200 asks for.
        File.WriteAllText(Path.Combine(_contentDir, "levels", "Big.json"), TemplateJson());
        ContentSystem.Root = _contentDir;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        if (_contentDir != null)
        {
            // Root is static and outlives this instance, so it is reset before the folder it names
            // disappears.
            ContentSystem.Root = null;
            Directory.Delete(_contentDir, true);
        }
    }

    [Benchmark(Description = "frame, 2000 objects updating a field")]
    public void Frame2000Updaters() => FrameLoop.Tick(1f / 60f);

    [Benchmark(Description = "frame, 2000 objects moving their transform")]
    public void Frame2000Movers() => FrameLoop.Tick(1f / 60f);

    /// <summary>Copy, place in the live scene (Awake/OnEnable for all 400 components), then remove again.</summary>
    [Benchmark(Description = "instance a 200-object template into the scene (and destroy it)")]
    public SceneObject Instantiate200()
    {
        var clone = Templates.Instantiate(_template);
        SceneObject.DestroyImmediate(clone);
        // What the next frame would do: drop the copies from the start queue and the update lists.
        Lifecycle.RunStarts();
        Lifecycle.FlushDestroyed();
        // Returning the clone, though destroyed, gives BenchmarkDotNet a result to consume, so the
        // work cannot be optimised away.
        return clone;
    }

    [Benchmark(Description = "deep copy of a 200-object template, detached")]
    public SceneObject CloneDetached200() => Templates.CloneDetached(_template);

    [Benchmark(Description = "read a 200-object template file (uncached)")]
    public SceneObject LoadTemplateFile200()
    {
        // Keeps a repeated call from being answered out of the cache; the clearing itself is part
        // of the measured time.
        Templates.ClearCache();
        return Templates.Load("levels/Big");
    }

    /// <summary>The same shape as <see cref="BuildTemplate"/>, as a content file.</summary>
    static string TemplateJson()
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("{ \"name\": \"Big\", \"components\": [ { \"type\": \"BenchPart\" } ], \"children\": [\n");
        int count = 1;
        for (int g = 0; count < TemplateObjects; g++)
        {
            if (g > 0) sb.Append(",\n");
            sb.Append($"  {{ \"name\": \"Group{g}\", \"components\": [ {{ \"type\": \"BenchPart\", \"group\": {{ \"ref\": \"Big\" }} }} ], \"children\": [\n");
            count++;
            for (int i = 0; i < 9 && count < TemplateObjects; i++, count++)
            {
                if (i > 0) sb.Append(",\n");
                sb.Append($"    {{ \"name\": \"Part{i}\", \"position\": [{i}, {g}, 0], \"components\": [ ");
                sb.Append($"{{ \"type\": \"BenchPart\", \"index\": {count}, \"label\": \"part\", \"offset\": [{i}, {g}, 0], \"tint\": \"#FFCC00\", ");
                // The refs point where BuildTemplate points its fields: ".." is the part's parent
                // group, and a path such as "Big/Group3" starts at the root's name. No previous
                // link is written here.
                sb.Append($"\"group\": {{ \"ref\": \"..\" }}, \"anchor\": {{ \"ref\": \"Big/Group{g}\" }}, \"tags\": [{i}] }}, ");
                sb.Append("{ \"type\": \"BenchUpdater\", \"speed\": 2 } ] }");
            }
            sb.Append(" ] }");
        }
        sb.Append("\n] }");
        return sb.ToString();
    }

    /// <summary>20 groups of 9 parts under one root: 200 objects, each with a part and an updater.</summary>
    static SceneObject BuildTemplate()
    {
        var root = new SceneObject("Level", null);
        root.AddComponent<BenchPart>();
        // Declared outside the group loop, so the chain crosses groups: Part0 of Group1 points to
        // Part8 of Group0, and the very first part keeps null.
        BenchPart previous = null;
        int count = 1;
        for (int g = 0; count < TemplateObjects; g++)
        {
            var group = Child(root, "Group" + g);
            group.AddComponent<BenchPart>().group = root;
            count++;
            for (int i = 0; i < 9 && count < TemplateObjects; i++, count++)
            {
                var part = Child(group, "Part" + i);
                var p = part.AddComponent<BenchPart>();
                // The root and the group are counted before the part, so the first part of Group0
                // gets 2 and the first of Group1 gets 12.
                p.index = count;
                p.label = "part";
                p.offset = new Vector3(i, g, 0);
                p.group = group;
                p.anchor = group.Transform;
                p.previous = previous;
                p.tags.Add(i);
                previous = p;
                part.AddComponent<BenchUpdater>();
            }
        }
        return root;
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name, null);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }
}
