/*
 * Tests how template files become object trees: values of many kinds, references, includes with
 * overrides, caching, and the messages for broken files. The tests write small files into a
 * TempContent folder while a HeadlessHost is running, load them through Templates, and inspect the
 * resulting objects and components. Loaded templates are shared within a run, so repeated loads
 * are compared by identity, and a new host starts with none of them. The asset loader and the
 * layer resolver are static; the loader is registered once for the class, and the resolver is put
 * back after use.
 */
using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Scenes;
using static Pebblix.Engine.Tests.Content.Probes;

namespace Pebblix.Engine.Tests.Content;

public class ContentLoadingTests
{
    /// <summary>
    /// Runs once, before the first test of the class. Returning null for a path outside "sounds/"
    /// is how the loader reports a missing asset, which the 'music/none' row in BrokenFiles depends
    /// on.
    /// </summary>
    static ContentLoadingTests()
    {
        Assets.Register<ProbeSound>(path =>
        {
            ProbeSound.Loads++;
            return path.StartsWith("sounds/", StringComparison.Ordinal) ? new ProbeSound { Path = path } : null;
        });
    }

    /// <summary>
    /// Shares its short name with Probes.Twin, so a file that says just 'Twin' matches two
    /// component types and must be refused as ambiguous.
    /// </summary>
    public sealed class Twin : Component { }

    /// <summary>
    /// Template shared by several tests. Its layer 2 and the ProbeItem it carries are relied on by
    /// the assertions and by the last BrokenFiles row.
    /// </summary>
    const string Item = @"{ 'name': 'Item', 'layer': 2, 'components': [ { 'type': 'ProbeItem', 'value': 5 } ] }";

    /// <summary>
    /// Loads one file that sets nearly every kind of field, then checks each value and finally an
    /// instance. A reference starting with the root's name is followed from the root, while '.',
    /// './' and '../' start at the object holding the component. The spawner's references point at
    /// children listed later in the file, so they can't be resolved until the whole tree exists.
    /// </summary>
    [Fact]
    public void ATemplateFileBuildsTheTreeWithEveryKindOfValue()
    {
        using var host = new HeadlessHost();
        using var content = new TempContent()
            .Write("items/Item", Item)
            .Write("machines/Machine", @"{
              // comments and trailing commas are fine
              'name': 'Machine', 'tag': 'Respawn', 'position': [1, 2, 3], 'rotation': [0, 0, 90], 'scale': 2,
              'components': [ {
                'type': 'ProbeSpawner',
                'count': 12, 'delay': 0.25, 'label': 'hi', 'mood': 'Angry', 'loud': true, 'big': 9000000000,
                'size': [1, 2], 'offset': [0, -1, 0.5], 'tilt': [0, 0, 45], 'tint': '#FF000080',
                'span': { 'min': 1, 'max': 3 },
                'target': { 'ref': 'Machine/Stopper' },
                'anchor': { 'ref': './Lid' },
                'item': { 'ref': 'Machine/Stopper', 'component': 'ProbeItem' },
                'itemTemplate': { 'template': 'items/Item' },
                'list': [ { 'ref': 'Machine' }, null, { 'template': 'items/Item' } ],
                'anchors': [ { 'ref': 'Machine/Lid' } ],
                'numbers': [ 1, 2, 3, ],
                'curve': { 'keys': [ 0, 0.5, 1 ], 'label': 'ease', 'marker': { 'ref': 'Machine/Lid' } },
                'curves': [ { 'keys': [] } ],
                'sound': { 'asset': 'sounds/dig_loop' },
                'ease': { 'Keys': [ { 'Time': 1, 'Value': 2 }, { 'Time': 0, 'Value': 0, 'OutTangent': 2 } ], 'PostWrapMode': 'Loop' },
                'names': [ 'a', 'b' ],
                '_secret': 8, 'Speed': 1.5,
              } ],
              'children': [
                { 'name': 'Stopper', 'components': [ { 'type': 'ProbeItem', 'enabled': false, 'partner': { 'ref': '../Lid' } } ] },
                { 'name': 'Lid', 'active': false, 'components': [ { 'type': 'ProbeItem', 'self': { 'ref': '.' } } ] },
              ],
            }");

        var root = Templates.Load("machines/Machine");
        // The .json ending is optional and must lead to the same cached template, not to a second
        // copy.
        Assert.Same(root, Templates.Load("machines/Machine.json"));
        Assert.Null(root.Scene);
        Assert.Equal("Respawn", root.Tag);
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        // A single number for scale applies to all three axes.
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);
        // A turn of 90 degrees about Z takes the right axis (1, 0, 0) to (0, 1, 0); the tolerance
        // absorbs rounding in the trigonometry.
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0), root.Transform.Right) < 1e-5f);

        var s = Templates.Load<ProbeSpawner>("machines/Machine");
        var stopper = root.Transform.Find("Stopper").SceneObject;
        var lid = root.Transform.Find("Lid").SceneObject;
        var itemTemplate = Templates.Load("items/Item");
        Assert.Equal(12, s.count);
        Assert.Equal(0.25f, s.delay);
        Assert.Equal("hi", s.label);
        Assert.Equal(Mood.Angry, s.mood);
        Assert.True(s.loud);
        // Nine billion doesn't fit in 32 bits, so the number must be read as a 64-bit integer from
        // the start.
        Assert.Equal(9000000000L, s.big);
        Assert.Equal(new Vector2(1, 2), s.size);
        Assert.Equal(new Vector3(0, -1, 0.5f), s.offset);
        Assert.Equal(Mathf.Euler(0, 0, 45), s.tilt);
        // Eight hex digits put alpha last: 80 is 128, so alpha is 128/255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), s.tint);
        Assert.Equal(3f, s.span.max);
        Assert.Same(stopper, s.target);
        // The field's type decides what a reference yields: the same kind of path gives the object
        // for target, its Transform for anchor and its ProbeItem for item.
        Assert.Same(lid.Transform, s.anchor);
        Assert.Same(stopper.GetComponent<ProbeItem>(), s.item);
        Assert.Same(itemTemplate.GetComponent<ProbeItem>(), s.itemTemplate);
        // A null in a list keeps its place instead of being dropped, so later entries don't shift.
        Assert.Equal(new[] { root, null, itemTemplate }, s.list);
        Assert.Equal(new[] { lid.Transform }, s.anchors);
        Assert.Equal(new List<int> { 1, 2, 3 }, s.numbers);
        Assert.Equal(new[] { 0f, 0.5f, 1f }, s.curve.keys);
        Assert.Same(lid, s.curve.marker);
        Assert.Empty(s.curves[0].keys);
        Assert.Equal("sounds/dig_loop", s.sound.Path);
        Assert.Same(s.sound, Assets.Load<ProbeSound>("sounds/dig_loop"));
        Assert.Equal(new[] { 0f, 1f }, s.ease.Keys.Select(k => k.Time)); // through the curve's own setter, which sorts
        // The tangent was written on the second key in the file, at time 0. After sorting that key
        // is first, so the tangent must have moved with it.
        Assert.Equal(2f, s.ease.Keys[0].OutTangent);
        Assert.Equal(Pebblix.Engine.Tweens.CurveWrapMode.Loop, s.ease.PostWrapMode);
        Assert.Equal(new[] { "a", "b" }, s.names);
        // A private field can be set from content by its own name, here '_secret', and is read
        // back through Secret.
        Assert.Equal(8, s.Secret);
        Assert.Equal(1.5f, s.Speed);
        Assert.False(stopper.GetComponent<ProbeItem>().Enabled);
        Assert.Same(lid.GetComponent<ProbeItem>(), stopper.GetComponent<ProbeItem>().partner);
        Assert.Same(lid, lid.GetComponent<ProbeItem>().self);
        Assert.False(lid.ActiveSelf);
        Assert.Equal(2, itemTemplate.Layer);

        // An instance of the loaded template points into itself, and at the shared item template.
        var copy = Templates.Instantiate(s);
        Assert.Same(copy.SceneObject.Transform.Find("Stopper").SceneObject, copy.target);
        Assert.Same(itemTemplate.GetComponent<ProbeItem>(), copy.itemTemplate);
        Assert.Same(s.sound, copy.sound);
        // The curve is copied down to its keys, so editing an instance's curve can't change the
        // template; the sound, being an asset, stays shared.
        Assert.NotSame(s.ease, copy.ease);
        Assert.NotSame(s.ease.Keys[1], copy.ease.Keys[1]);
        Assert.Equal(2f, copy.ease.Keys[1].Value);
    }

    /// <summary>
    /// Places the same template twice, once with changes and once plain, to show that changes stay
    /// within one instance. An override key is a component type on the included root, or a child
    /// path and a type joined by a colon, as in 'Inner:ProbeItem'.
    /// </summary>
    [Fact]
    public void IncludesPlaceTemplateInstancesWithOverridesAndExtraChildren()
    {
        using var host = new HeadlessHost();
        using var content = new TempContent()
            .Write("parts/Box", @"{ 'name': 'Box', 'position': [0, 5, 0], 'components': [ { 'type': 'ProbeSpawner', 'count': 1, 'label': 'box', 'target': { 'ref': 'Box/Inner' } } ],
                                   'children': [ { 'name': 'Inner', 'components': [ { 'type': 'ProbeItem', 'value': 1 } ] } ] }")
            .Write("levels/Level3", @"{ 'name': 'Level3', 'components': [ { 'type': 'ProbeItem', 'self': { 'ref': 'Level3/Left/Inner' } } ],
              'children': [
                { 'include': 'parts/Box', 'name': 'Left', 'position': [-1, 0, 0],
                  'overrides': { 'ProbeSpawner': { 'count': 7, 'enabled': false }, 'Inner:ProbeItem': { 'value': 9 } },
                  'children': [ { 'name': 'Extra' } ] },
                { 'include': 'parts/Box' }
              ] }");

        var level = Templates.Load("levels/Level3");
        var left = level.Transform.Find("Left").SceneObject;
        var plain = level.Transform.Find("Box").SceneObject;
        var leftSpawner = left.GetComponent<ProbeSpawner>();

        Assert.Equal(7, leftSpawner.count);
        Assert.False(leftSpawner.Enabled);
        Assert.Equal("box", leftSpawner.label); // not overridden: from the template
        Assert.Equal(new Vector3(-1, 0, 0), left.Transform.LocalPosition);
        Assert.Same(left.Transform.Find("Inner").SceneObject, leftSpawner.target); // remapped into this instance
        Assert.Equal(9, left.Transform.Find("Inner").SceneObject.GetComponent<ProbeItem>().value);
        Assert.NotNull(left.Transform.Find("Extra"));
        // The path uses 'Left', the name given at the include and not the template's own 'Box',
        // and reaches a child that came from the template. Such references must therefore be
        // resolved after includes are placed and renamed.
        Assert.Same(left.Transform.Find("Inner").SceneObject, level.GetComponent<ProbeItem>().self);

        // Without changes the second include keeps the template's name, count and position.
        Assert.Equal(1, plain.GetComponent<ProbeSpawner>().count);
        Assert.Equal(new Vector3(0, 5, 0), plain.Transform.LocalPosition);
        // The override set 9 on the instance's Inner, and the template must still hold 1, or later
        // includes would inherit the change.
        Assert.Equal(1, Templates.Load("parts/Box").Transform.Find("Inner").SceneObject.GetComponent<ProbeItem>().value);
    }

    /// <summary>
    /// Each message starts with the file, then the object's path from the root, then the component
    /// and field where these are known. For a bad 'count' on the child Spawner that gives
    /// "levels/Broken.json: object 'Broken/Spawner' component ProbeSpawner field 'count'". The
    /// remaining pieces must appear somewhere after it, such as the valid names a misspelt one
    /// could have meant. An include with no name of its own is shown by its template path, hence
    /// 'Broken/levels/Broken', and null content means that the file is never written.
    /// </summary>
    public static TheoryData<string, string, string[]> BrokenFiles => new()
    {
        // file content, message start, pieces the message must name
        { null, "Content file not found: levels/Broken.json", new string[0] },
        { "{ 'name': 'Broken', 'children': [ { 'name': 'Spawner', 'components': [ { 'type': 'BallSpawnr' } ] } ] }",
          "levels/Broken.json: object 'Broken/Spawner'", new[] { "unknown component type 'BallSpawnr'" } },
        { "{ 'name': 'Broken', 'children': [ { 'name': 'Spawner', 'components': [ { 'type': 'ProbeSpawner', 'cont': 3 } ] } ] }",
          "levels/Broken.json: object 'Broken/Spawner' component ProbeSpawner field 'cont'", new[] { "no field 'cont'", "count" } },
        { "{ 'name': 'Broken', 'children': [ { 'name': 'Spawner', 'components': [ { 'type': 'ProbeSpawner', 'count': 'ten' } ] } ] }",
          "levels/Broken.json: object 'Broken/Spawner' component ProbeSpawner field 'count'", new[] { "expected an integer, got \"ten\"" } },
        { "{ 'name': 'Broken', 'components': [ { 'type': 'ProbeSpawner', 'count': 1.5 } ] }",
          "levels/Broken.json: object 'Broken' component ProbeSpawner field 'count'", new[] { "expected an integer, got 1.5" } },
        { "{ 'name': 'Broken', 'components': [ { 'type': 'ProbeSpawner', 'mood': 'Sleepy' } ] }",
          "levels/Broken.json: object 'Broken' component ProbeSpawner field 'mood'", new[] { "Calm, Angry", "\"Sleepy\"" } },
        { "{ 'name': 'Broken', 'components': [ { 'type': 'ProbeSpawner', 'curve': { 'keys': [ 0, 'x' ] } } ] }",
          "levels/Broken.json: object 'Broken' component ProbeSpawner field 'curve.keys[1]'", new[] { "expected a number" } },
        { "{ 'name': 'Broken', 'components': [ { 'type': 'ProbeSpawner', 'target': { 'ref': 'Broken/Nope' } } ] }",
          "levels/Broken.json: object 'Broken' component ProbeSpawner field 'target'", new[] { "no object at 'Broken/Nope'" } },
        { "{ 'name': 'Broken', 'components': [ { 'type': 'ProbeSpawner', 'item': { 'ref': 'Broken' } } ] }",
          "levels/Broken.json: object 'Broken' component ProbeSpawner field 'item'", new[] { "has no component ProbeItem" } },
        { "{ 'name': 'Broken', 'components': [ { 'type': 'ProbeSpawner', 'itemTemplate': { 'template': 'items/Missing' } } ] }",
          "levels/Broken.json: object 'Broken' component ProbeSpawner field 'itemTemplate'", new[] { "Content file not found: items/Missing.json" } },
        { "{ 'name': 'Broken', 'components': [ { 'type': 'ProbeSpawner', 'sound': { 'asset': 'music/none' } } ] }",
          "levels/Broken.json: object 'Broken' component ProbeSpawner field 'sound'", new[] { "'music/none' not found" } },
        { "{ 'name': 'Broken', 'components': [ { 'type': 'ProbeSpawner', 'notContent': {} } ] }",
          "levels/Broken.json: object 'Broken' component ProbeSpawner field 'notContent'", new[] { "can't be set from content" } },
        { "{ 'name': 'Broken', 'components': [ { 'type': 'ProbeSpawner', 'elapsed': 2 } ] }",
          "levels/Broken.json: object 'Broken' component ProbeSpawner field 'elapsed'", new[] { "can't be set from content: it is run-time state" } },
        { "{ 'name': 'Broken', 'children': [ { 'name': 'Needy', 'components': [ { 'type': 'ProbeNeedy', 'count': 1 } ] } ] }",
          "levels/Broken.json: object 'Broken/Needy' component ProbeNeedy field 'item'", new[] { "is required and not set" } },
        { "{ 'name': 'Broken', 'components': [ { 'type': 'ProbeSpawner', 'tint': 'red' } ] }",
          "levels/Broken.json: object 'Broken' component ProbeSpawner field 'tint'", new[] { "#RRGGBB" } },
        { "{ 'name': 'Broken', 'positon': [0, 0, 0] }",
          "levels/Broken.json: object 'Broken' field 'positon'", new[] { "unknown key 'positon'" } },
        { "{ 'name': 'Broken', 'children': [ { 'include': 'levels/Broken' } ] }",
          "levels/Broken.json: object 'Broken/levels/Broken' field 'include'", new[] { "includes itself" } },
        { "{ 'name': 'Broken', 'components': [ ",
          "levels/Broken.json: invalid JSON", new string[0] },
        { "{ 'name': 'Broken', 'components': [ { 'type': 'Twin' } ] }",
          "levels/Broken.json: object 'Broken'", new[] { "'Twin' is ambiguous", "Probes.Twin", "ContentLoadingTests.Twin" } },
        { "{ 'name': 'Broken', 'children': [ { 'include': 'items/Item', 'overrides': { 'ProbeSpawner': { 'count': 1 } } } ] }",
          "levels/Broken.json: object 'Broken/Item' field 'overrides'", new[] { "has no component ProbeSpawner", "ProbeItem" } },
    };

    /// <summary>
    /// Counterpart of the ProbeNeedy row in BrokenFiles. The required field points at a child that
    /// comes later in the file, so the check for required fields has to wait until references are
    /// resolved.
    /// </summary>
    [Fact]
    public void ARequiredReferenceThatIsSetLoads()
    {
        using var host = new HeadlessHost();
        using var content = new TempContent().Write("levels/Needy",
            "{ 'name': 'Needy', 'components': [ { 'type': 'ProbeNeedy', 'item': { 'ref': 'Needy/Item', 'component': 'ProbeItem' } } ], 'children': [ { 'name': 'Item', 'components': [ { 'type': 'ProbeItem' } ] } ] }");
        var needy = Templates.Load<Probes.ProbeNeedy>("levels/Needy");
        Assert.Same(needy.Transform.Find("Item").SceneObject.GetComponent<Probes.ProbeItem>(), needy.item);
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenContentFailsWithOneMessageNamingFileObjectAndField(string json, string start, string[] parts)
    {
        using var host = new HeadlessHost();
        // Written for all rows because the overrides row includes it; without it that row would
        // fail for a missing file instead of a missing component.
        using var content = new TempContent().Write("items/Item", Item);
        if (json != null) content.Write("levels/Broken", json);

        // Load throws and TryLoad returns false, but both must give the same text. TryLoad runs
        // second, so a failed load may not leave a half-built template behind that would change
        // the answer.
        var e = Assert.Throws<ContentException>(() => Templates.Load("levels/Broken"));
        Assert.StartsWith(start, e.Message);
        foreach (var p in parts) Assert.Contains(p, e.Message);

        Assert.False(Templates.TryLoad("levels/Broken", out var root, out var error));
        Assert.Null(root);
        Assert.Equal(e.Message, error);
    }

    [Fact]
    public void PathsThatLeaveTheContentFolderAreRefused()
    {
        using var host = new HeadlessHost();
        using var content = new TempContent();
        // The paths climb out at once, climb out after entering a folder, name a drive, and are
        // empty.
        foreach (var path in new[] { "../secret", "levels/../../x", "C:/x", "" })
        {
            Assert.False(Templates.TryLoad(path, out _, out var error));
            // This start tells a refused path from one that is merely absent, whose message begins
            // "Content file not found".
            Assert.StartsWith("Content path", error);
        }
        // Exists answers false for such a path instead of throwing.
        Assert.False(ContentSystem.Exists("../Pebblix.sln"));
    }

    /// <summary>
    /// A field may hold the template it belongs to, unlike an include of itself, which would nest
    /// without end and is an error. The loader has to recognise a template that is still being
    /// built, or this reference would start loading it again.
    /// </summary>
    [Fact]
    public void ATemplateMayReferToItselfAndLoadsOnlyOnce()
    {
        using var host = new HeadlessHost();
        using var content = new TempContent()
            .Write("balls/Ball", "{ 'name': 'Ball', 'components': [ { 'type': 'ProbeItem', 'partner': { 'template': 'balls/Ball' } } ] }");

        var ball = Templates.Load<ProbeItem>("balls/Ball");
        Assert.Same(ball, ball.partner);
        Assert.Same(ball.SceneObject, Templates.Load("balls/Ball"));

        // A new run reads content afresh.
        using var host2 = new HeadlessHost();
        // The content folder is unchanged, so a different object here shows that starting a host
        // clears the loaded templates.
        Assert.NotSame(ball, Templates.Load<ProbeItem>("balls/Ball"));
    }

    [Fact]
    public void LayersAreResolvedByName()
    {
        using var host = new HeadlessHost();
        using var content = new TempContent()
            .Write("a/Named", "{ 'name': 'Named', 'layer': 'Ball' }")
            .Write("a/Unknown", "{ 'name': 'Unknown', 'layer': 'Nope' }");
        // The resolver is static, so it is saved here and restored in the finally block; otherwise
        // later tests would resolve layers with this one.
        var previous = ContentSystem.LayerResolver;
        try
        {
            // A negative number is the resolver's way of saying that the name is unknown, and the
            // loader turns it into the error checked below.
            ContentSystem.LayerResolver = name => name == "Ball" ? 8 : -1;
            Assert.Equal(8, Templates.Load("a/Named").Layer);
            var e = Assert.Throws<ContentException>(() => Templates.Load("a/Unknown"));
            Assert.Equal("a/Unknown.json: object 'Unknown' field 'layer': unknown layer 'Nope'", e.Message);
        }
        finally { ContentSystem.LayerResolver = previous; }
    }
}
