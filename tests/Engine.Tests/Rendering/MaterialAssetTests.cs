/*
 * Checks loading a Material from JSON: a good file fills the fields, and a bad one raises a
 * ContentException that tells an author where to look. Each test writes its file through
 * TempContent and loads it by path without the extension.
 */
using Pebblix.Engine.Content;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Rendering;

namespace Pebblix.Engine.Tests.Rendering;

public class MaterialAssetTests
{
    [Fact]
    public void MaterialFileGivesColoursAndSurface()
    {
        using var host = new HeadlessHost();
        // The comma after the last field and the comment are deliberate input: hand-edited files
        // may contain both.
        using var content = new TempContent().Write("materials/ball", """
            { "color": "#FF0000", "glossiness": 0.7, "colors": { "_ParticleSpawnedColor": "#00FF00" }, "tiling": [2, 3], // comment
            }
            """);
        var m = Assets.Load<Material>("materials/ball");
        Assert.Equal(Color.Red, m.Color);
        Assert.Equal(0.7f, m.Glossiness, 4);
        Assert.Equal(new Color(0, 1, 0), m.GetColor("_ParticleSpawnedColor"));
        Assert.Equal(new System.Numerics.Vector2(2, 3), m.Tiling);
    }

    [Theory]
    [InlineData("""{ "color": "red" }""", "'color' must be a colour")]
    [InlineData("""{ "shiny": true }""", "unknown material field 'shiny'")]
    [InlineData("""{ "tiling": [1] }""", "'tiling' must be [x, y]")]
    public void BadMaterialFilesNameTheFieldAndTheFile(string json, string expected)
    {
        using var host = new HeadlessHost();
        using var content = new TempContent().Write("materials/bad", json);
        var e = Assert.Throws<ContentException>(() => Assets.Load<Material>("materials/bad"));
        // The message has to carry the file name with its extension, although the load was asked
        // for without it.
        Assert.Contains("materials/bad.json", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
