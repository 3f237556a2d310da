/*
 * Checks the limits on numbers read from content, using the same bad value in a template and in a
 * scene. With writes both files, the template is loaded through Templates.TryLoad and the scene
 * through SceneManager, and the messages are compared with the file, object and field at fault.
 * Sink, inherited from the base class, collects the log, and is cleared between the two loads so
 * that the scene's messages can be counted alone. A separate test takes values lying exactly on
 * the limits, and another covers an object's own position, rotation and scale.
 */
using System.Numerics;
using System.Reflection;
using Pebblix.Engine.Content;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using static Pebblix.Engine.Tests.Content.Probes;

namespace Pebblix.Engine.Tests.Content;

/// <summary>
/// A number that is not finite, past a million, or outside the bounds its field declares is refused like
/// any unreadable value: a template fails naming the file, object and field; a scene keeps the field's default.
/// </summary>
public sealed class ContentBoundsTests : HostWithLog
{
    /// <summary>
    /// Each row holds the member to set, its JSON value, and the path the message must name. The
    /// path goes deeper than the member when the fault is inside it: [0.3, 0] for scales is
    /// reported as scales[1], since 0.3 is allowed and 0 is not. NaN and infinity are written as
    /// strings because JSON has no literals for them.
    /// </summary>
    public static TheoryData<string, string, string> BadNumbers => new()
    {
        // Any number: finite, within a million.
        { "speed", "'NaN'", "speed" },
        { "speed", "'-Infinity'", "speed" },
        { "speed", "1e30", "speed" },
        { "speed", "-2000000", "speed" },
        { "at", "[0, 1e30]", "at" },
        { "tint", "[1, 0, 1e30]", "tint" },
        { "span", "{ 'min': 'NaN' }", "span.min" },
        // Declared bounds: a count, a size, each number of a vector and an array, a property, a data member.
        { "count", "11", "count" },
        { "count", "-1", "count" },
        { "radius", "-0.5", "radius" },
        { "size", "[1, -1]", "size" },
        { "scales", "[0.3, 0]", "scales[1]" },
        { "Cooldown", "0.5", "Cooldown" },
        { "share", "{ 'value': 1.5 }", "share.value" },
    };

    /// <summary>
    /// The scene puts an undamaged object ahead of the bad one, so a test can see that a refused
    /// field costs neither object its place.
    /// </summary>
    static TempContent With(string field, string json) => new TempContent()
        .Write("things/Probe", $"{{ 'name': 'Probe', 'components': [ {{ 'type': 'ProbeBounded', '{field}': {json} }} ] }}")
        .Write("scenes/Probe", $"{{ 'scene': 'Probe', 'objects': [ {{ 'name': 'Other' }}, {{ 'name': 'Probe', 'components': [ {{ 'type': 'ProbeBounded', '{field}': {json} }} ] }} ] }}");

    [Theory]
    [MemberData(nameof(BadNumbers))]
    public void ABadNumberFailsATemplate_AndIsLeftAtItsDefaultInAScene(string field, string json, string named)
    {
        using var content = With(field, json);

        Assert.False(Templates.TryLoad("things/Probe", out _, out var error));
        Assert.StartsWith($"things/Probe.json: object 'Probe' component ProbeBounded field '{named}': ", error);

        // Drops whatever the template load logged, otherwise the single-entry check below could
        // count it.
        Sink.Clear();
        var scene = SceneManager.LoadScene("Probe");
        Assert.Equal(new[] { "Other", "Probe" }, scene.RootObjects.Select(o => o.Name));
        var probe = scene.FindObject("Probe").GetComponent<ProbeBounded>();
        // A newly added component supplies the expected default, so the test holds no copy of the
        // defaults declared in ProbeBounded.
        var fresh = new SceneObject("Fresh").AddComponent<ProbeBounded>();
        Assert.Equal(ValueOf(fresh, field), ValueOf(probe, field));
        // One bad number must give exactly one entry at warning level or above; a second report
        // from a later loading step would fail here.
        var line = Assert.Single(Sink.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith($"scenes/Probe.json: object 'Probe' component ProbeBounded field '{named}': ", line.Message);
        Assert.EndsWith("(field left at its default)", line.Message);
    }

    /// <summary>
    /// Looks for a public field first and then a property, because rows such as Cooldown name a
    /// property.
    /// </summary>
    static object ValueOf(ProbeBounded p, string member) =>
        typeof(ProbeBounded).GetField(member)?.GetValue(p) ?? typeof(ProbeBounded).GetProperty(member)?.GetValue(p);

    /// <summary>
    /// The limits are inclusive: count takes 10 here while 11 is refused above, and share.value
    /// takes 1 while 1.5 is refused. The value for ticks is far past a million, so the general
    /// limit must not be applied to a 64-bit field. It is also below 2^53, about 9.007e15, so it
    /// would survive a double unchanged.
    /// </summary>
    [Fact]
    public void NumbersOnTheBoundsAreTaken_AndA64BitFieldKeepsItsWholeRange()
    {
        using var content = new TempContent().Write("things/Edges", @"{ 'name': 'Edges', 'components': [ {
            'type': 'ProbeBounded', 'speed': -1000000, 'count': 10, 'radius': 0, 'scales': [0.1, 2], 'size': [0, 5],
            'Cooldown': 60, 'ticks': 9000000000000000, 'share': { 'value': 1 }, 'at': [1000000, -1000000] } ] }");
        Assert.True(Templates.TryLoad<ProbeBounded>("things/Edges", out var p, out var error), error);
        Assert.Equal((-1_000_000f, 10, 0f, 60f, 9_000_000_000_000_000L, 1f), (p.speed, p.count, p.radius, p.Cooldown, p.ticks, p.share.value));
        Assert.Equal(new[] { 0.1f, 2f }, p.scales);
        Assert.Equal(new Vector2(0, 5), p.size);
        Assert.Equal(new Vector2(1_000_000, -1_000_000), p.at);
    }

    /// <summary>
    /// Scale has a tighter limit than other numbers, as 1001 is refused though it is far below a
    /// million. A negative scale is refused both as a single number and as one part of a vector.
    /// </summary>
    [Theory]
    [InlineData("scale", "-1")]
    [InlineData("scale", "[1, -2, 1]")]
    [InlineData("scale", "1001")]
    [InlineData("position", "[1e30, 0, 0]")]
    [InlineData("rotation", "[0, 0, 2000000]")]
    public void AnObjectPlacedOutOfBoundsFailsATemplate_AndKeepsItsPlacementInAScene(string key, string json)
    {
        // The scene version has a tag before the bad key and a child after it, which shows that
        // reading carries on past the refused placement.
        using var content = new TempContent()
            .Write("things/Placed", $"{{ 'name': 'Placed', '{key}': {json} }}")
            .Write("scenes/Placed", $"{{ 'scene': 'Placed', 'objects': [ {{ 'name': 'Placed', 'tag': 'Kept', '{key}': {json}, 'children': [ {{ 'name': 'Child' }} ] }} ] }}");

        Assert.False(Templates.TryLoad("things/Placed", out _, out var error));
        Assert.StartsWith($"things/Placed.json: object 'Placed' field '{key}': ", error);

        Sink.Clear();
        var placed = SceneManager.LoadScene("Placed").FindObject("Placed");
        Assert.NotNull(placed.Transform.Find("Child"));
        Assert.Equal("Kept", placed.Tag);
        // Whichever key was bad, all three parts must be at their defaults: the other two are not
        // in the file, and the refused one must not be partly applied.
        Assert.Equal(Vector3.Zero, placed.Transform.LocalPosition);
        Assert.Equal(Vector3.One, placed.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, placed.Transform.LocalRotation);
        var line = Assert.Single(Sink.Entries, e => e.Level >= LogLevel.Warning);
        Assert.StartsWith($"scenes/Placed.json: object 'Placed' field '{key}': ", line.Message);
    }
}
