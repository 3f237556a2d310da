using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Balls;

/// <summary>
/// The colour-blind-safe palette: every ball colour also carries its own marking (stripes, dots, a
/// ring, ...), so colours that look alike are told apart by the pattern.
/// </summary>
public static class BallPalette
{
    /// <summary>Markings available; colours past this count repeat them.</summary>
    public const int PatternCount = 8;

    static bool _colourBlind;

    // A new engine run (a test) starts from the plain palette, as the settings apply it again.
    static BallPalette() => Engine.Hosting.EngineRuntime.Resetting += () => _colourBlind = false;

    public static bool ColourBlind
    {
        get => _colourBlind;
        set
        {
            if (_colourBlind == value) return;
            _colourBlind = value;
            foreach (var manager in Component.FindAllOfType<BallsMaterialManager>(true)) ApplyTo(manager.ballsMaterials);
        }
    }

    /// <summary>The marking of the palette's colour <paramref name="index"/>, or 0 while the palette is off.</summary>
    public static int PatternOf(int index) => _colourBlind && index >= 0 ? index % PatternCount + 1 : 0;

    public static void ApplyTo(Material[] materials)
    {
        if (materials == null) return;
        for (int i = 0; i < materials.Length; i++)
            if (materials[i] != null) materials[i].Pattern = PatternOf(i);
    }
}
