/*
 * Checks how text becomes character quads and how those quads reach the overlay draw list.
 * MakeText puts a text of size 100 in a centred rectangle, and reading its Geometry gives the
 * layout for the current settings, so a test can change a property and read again without stepping
 * the host. Positions are relative to the middle of the rectangle, with four vertices per visible
 * character. Drawing works in screen pixels at half the canvas scale, which is why the draw list
 * test halves its distances.
 */
using System.Numerics;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;

namespace Pebblix.Engine.Tests.UI;

/// <summary>Texts laid out with the fallback metrics ("Hello" at size 100 is 232 units wide, cells 80 up and 20 down).</summary>
public class TextTests
{
    /// <summary>
    /// The size decides where wrapping and alignment take effect: a width of 1000 gives edges at
    /// -500 and 500.
    /// </summary>
    static Text MakeText(UITestKit kit, string value, TextAnchor alignment, Vector2 size)
    {
        var text = UITestKit.With<Text>(UITestKit.Centered("text", kit.Canvas.Transform, Vector2.Zero, size));
        text.FontSize = 100f;
        text.Alignment = alignment;
        text.Value = value;
        return text;
    }

    /// <summary>
    /// The rectangle spans -500 to 500 and -150 to 150. Left is -500, -232 / 2 = -116 or 500 - 232
    /// = 268. Bottom is 150 - 100 = 50 for the upper rows, -50 for the middle and -150 for the
    /// lower.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -500f, 50f)]
    [InlineData(TextAnchor.MiddleCenter, -116f, -50f)]
    [InlineData(TextAnchor.LowerRight, 268f, -150f)]
    [InlineData(TextAnchor.MiddleRight, 268f, -50f)]
    [InlineData(TextAnchor.UpperCenter, -116f, 50f)]
    public void QuadsSitWhereTheAlignmentPutsThem(TextAnchor alignment, float left, float bottom)
    {
        using var kit = new UITestKit();
        var text = MakeText(kit, "Hello", alignment, new(1000, 300));
        var g = text.Geometry;
        Assert.Equal(5, g.VisibleCount);
        Assert.Equal(20, g.VertexCount);
        Assert.Equal(new Vector2(left, bottom), g.Vertices[0]);
        Assert.Equal(left + 232f, g.Vertices[4 * 4 + 2].X, 3); // top-right of the 'o'
        Assert.Equal(bottom + 100f, g.Vertices[1].Y, 3);
        Assert.Equal(left, g.Bounds.XMin, 3);
        Assert.Equal(232f, g.Bounds.Width, 3);
        // Corners run bottom-left, top-left, top-right, bottom-right.
        Assert.Equal(g.Vertices[0].X, g.Vertices[1].X);
        Assert.Equal(g.Vertices[2].Y, g.Vertices[1].Y);
        Assert.Equal(g.Vertices[3].Y, g.Vertices[0].Y);
    }

    [Fact]
    public void BlanksHaveNoQuadsAndLinesBreakAtNewlinesAndWidth()
    {
        using var kit = new UITestKit();
        var text = MakeText(kit, "aaa bbb", TextAnchor.UpperLeft, new(300, 400));
        var g = text.Geometry;
        // The blank counts as a character although it gets no quad, and its vertex index is -1, so
        // code that walks the characters has to check IsVisible before using the index.
        Assert.Equal(7, g.CharacterCount);
        Assert.Equal(6, g.VisibleCount);
        Assert.False(g.Characters[3].IsVisible);
        Assert.Equal(-1, g.Characters[3].VertexIndex);
        Assert.Equal(2, g.LineCount);
        Assert.Equal(1, g.Characters[4].Line);
        // Lines are 1.2 times the font size apart, and Y grows upwards, so the second baseline is
        // lower by 120.
        Assert.Equal(g.Characters[0].Baseline - 120f, g.Characters[4].Baseline, 3);
        Assert.Equal(-150f, g.Characters[4].BottomLeft.X, 3); // the second line starts at the left edge again

        // Without wrapping the line may run past the rectangle, but a newline in the text still
        // breaks it.
        text.WordWrap = false;
        Assert.Equal(1, text.Geometry.LineCount);
        text.Value = "ab\ncd";
        Assert.Equal(2, text.Geometry.LineCount);
        Assert.Equal(4, text.Geometry.VisibleCount);

        text.Value = "";
        Assert.Equal(0, text.Geometry.VisibleCount);
        Assert.Equal(0, text.Geometry.CharacterCount);
    }

    [Fact]
    public void AutoSizeShrinksUntilTheTextFits()
    {
        using var kit = new UITestKit();
        var text = MakeText(kit, "WWWWWWWWWW", TextAnchor.MiddleCenter, new(440, 300)); // 8.8 em wide
        text.WordWrap = false;
        Assert.Equal(100f, text.Geometry.FontSize);
        // At size 100 the line is 880 units wide and the rectangle 440, so the size has to drop to
        // 50. The result may lie slightly below that, but not above it.
        text.AutoSize = true;
        Assert.InRange(text.Geometry.FontSize, 49.9f, 50f);
        Assert.InRange(text.Geometry.Bounds.Width, 439f, 440.01f);
        // With enough room the size returns to FontSize, which acts as the upper limit, and does
        // not grow beyond it.
        text.RectTransform.SetWidth(2000);
        Assert.Equal(100f, text.Geometry.FontSize); // the rect's size counts too
    }

    /// <summary>Lifts the first character, as a text effect would, every frame after layout.</summary>
    sealed class LiftFirst : Component
    {
        public Text Text;
        protected internal override void LateUpdate()
        {
            var g = Text.Geometry;
            // Puts the vertices back to their laid-out places first. Without this the lift of 20
            // units would add up from frame to frame.
            g.RestorePositions();
            for (int i = 0; i < 4; i++) g.Vertices[i] += new Vector2(0, 20);
            g.SetCharacterColor(0, Color.Red);
        }
    }

    [Fact]
    public void AnEffectMovesAndTintsACharacterQuadInTheDrawList()
    {
        using var kit = new UITestKit();
        var text = MakeText(kit, "Hi!", TextAnchor.MiddleCenter, new(1000, 300));
        int builds = 0;
        // Counts layouts. The two frames below must cause just one, so the effect's changes to
        // vertices and colours do not trigger a new layout.
        text.OnGeometryBuilt += _ => builds++;
        var effect = text.SceneObject.AddComponent<LiftFirst>();
        effect.Text = text;
        kit.Host.Step(2);

        var cmd = Assert.Single(UIDrawList.Overlay.Commands, c => c.Kind == UIDrawKind.Text);
        Assert.Equal(3, cmd.GlyphCount);
        Assert.Equal(50f, cmd.FontSize, 3); // 100 canvas units at half scale
        var glyphs = UIDrawList.Overlay.Glyphs;
        // GlyphStart is an offset into the glyph list of the whole draw list, so indexes within a
        // text are added to it.
        var first = glyphs[cmd.GlyphStart];
        var second = glyphs[cmd.GlyphStart + 1];
        Assert.Equal('H', first.Character);
        Assert.Equal(10f, first.BottomLeft.Y - second.BottomLeft.Y, 3); // 20 units = 10 pixels
        Assert.Equal(Color.Red, first.ColorTopRight);
        Assert.Equal(Color.White, second.ColorTopRight);
        // "Hi!" is 1.24 em = 124 units wide, centred: its left edge 62 units (31 px) left of the screen centre.
        Assert.Equal(270f - 31f, first.BottomLeft.X, 3);
        Assert.Equal(1, builds);

        // Regenerating throws the effect's changes away and tells the listeners.
        effect.Enabled = false;
        // The effect is disabled by now, so nothing lifts the character again and the vertices
        // must equal the source positions.
        text.ForceMeshUpdate();
        Assert.Equal(2, builds);
        Assert.Equal(text.Geometry.SourceVertices[0], text.Geometry.Vertices[0]);

        // A colour change recolours without moving.
        text.Geometry.Vertices[0] += new Vector2(0, 5);
        text.Color = Color.Blue;
        // The manual offset of 5 survives the new colour, which shows that recolouring leaves the
        // vertices alone and does not count as a build.
        Assert.Equal(text.Geometry.SourceVertices[0] + new Vector2(0, 5), text.Geometry.Vertices[0]);
        Assert.Equal(Color.Blue, text.Geometry.Colors[0]);
        Assert.Equal(2, builds);
    }

    [Fact]
    public void InstalledMetricsReplaceTheFallbackAndTextsFollow()
    {
        using var kit = new UITestKit();
        var text = MakeText(kit, "abc", TextAnchor.UpperLeft, new(1000, 300));
        Assert.Equal(3 * 54f, text.Geometry.Bounds.Width, 3);
        // The metrics are static and shared by all texts, so the previous ones are put back in the
        // finally block; otherwise later tests would lay out with the wrong widths.
        var old = UIFont.Metrics;
        try
        {
            UIFont.Metrics = new Monospace();
            // The same text is laid out anew on the next read: 0.6 * 100 = 60 units per character
            // where the fallback gave 54.
            Assert.Equal(3 * 60f, text.Geometry.Bounds.Width, 3);
            // The top of a character cell lies one ascent above the baseline, 0.75 * 100.
            Assert.Equal(75f, text.Geometry.Characters[0].TopRight.Y - text.Geometry.Characters[0].Baseline, 3);
        }
        finally { UIFont.Metrics = old; }
    }

    /// <summary>
    /// Widths are the same for all characters and there is no kerning, so a text's width is simply
    /// its length times 0.6 of the font size. All values differ from zero only in proportion to the
    /// size, as scaling requires.
    /// </summary>
    sealed class Monospace : IFontMetrics
    {
        public float GetAdvance(char c, float fontSize) => 0.6f * fontSize;
        public float GetKerning(char left, char right, float fontSize) => 0f;
        public float GetAscent(float fontSize) => 0.75f * fontSize;
        public float GetDescent(float fontSize) => 0.25f * fontSize;
        public float GetLineHeight(float fontSize) => 1.25f * fontSize;
    }
}
