/*
 * Checks that FontFileCheck accepts the real fonts and refuses damaged bytes with a reason instead
 * of an exception. The damaged samples are derived from a real font, which is looked up on disk.
 */
using Pebblix.Engine.Rendering;

namespace Pebblix.Engine.Tests.Rendering;

public class FontFileCheckTests
{
    // The fonts ship with the desktop build only; read them from the repository's content folder.
    static string Fonts()
    {
        // Climbs from the test binaries' folder towards the root until the folder with the known
        // font appears, so the depth of the build output does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var fonts = Path.Combine(dir.FullName, "content", "fonts");
            if (File.Exists(Path.Combine(fonts, "Quicksand-Bold.ttf"))) return fonts;
        }
        throw new FileNotFoundException("content/fonts not found above " + AppContext.BaseDirectory);
    }

    static byte[] RealFont() => File.ReadAllBytes(Path.Combine(Fonts(), "Quicksand-Bold.ttf"));

    [Fact]
    public void TheGamesFontsPass()
    {
        foreach (var name in new[] { "Quicksand-Bold.ttf", "Quicksand-Medium.ttf" })
            Assert.True(FontFileCheck.LooksUsable(Path.Combine(Fonts(), name), out var why), why);
    }

    public static IEnumerable<object[]> Damaged()
    {
        var real = RealFont();
        // As long as the real font, so size alone cannot give it away; the fixed seed keeps the
        // bytes the same on each run.
        var random = new byte[real.Length];
        new System.Random(3).NextBytes(random);
        yield return new object[] { "random bytes", random };
        yield return new object[] { "zeroed", new byte[real.Length] };
        yield return new object[] { "cut in half", real.AsSpan(0, real.Length / 2).ToArray() };
        yield return new object[] { "header only", real.AsSpan(0, 40).ToArray() };
        // The real font with its table directory's first entry pointed far outside the file.
        var moved = (byte[])real.Clone();
        // A font file starts with a 12-byte header, and a table entry holds its offset at byte 8,
        // high byte first. Setting that byte to 0x7F puts the table about 2 GB into the file.
        moved[12 + 8] = 0x7F;
        yield return new object[] { "table outside the file", moved };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedFontsAreRefusedWithAReason(string what, byte[] bytes)
    {
        Assert.False(FontFileCheck.LooksUsable(bytes, out var why), what);
        Assert.False(string.IsNullOrEmpty(why));
    }
}
