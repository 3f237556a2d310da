using Pebblix.Engine.Content;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Random;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Balls;

/// <summary>Hands out the colours balls take when they spawn or wake.</summary>
public class BallsMaterialManager : Component
{
    /// <summary>Where the palette is authored; a manager created on the fly reads it from here.</summary>
    public const string PaletteTemplate = "balls/BallsMaterialManager";

    static BallsMaterialManager _instance;
    public static BallsMaterialManager Instance => SceneSingleton.Resolve(ref _instance);

    public Material[] ballsMaterials = Array.Empty<Material>();
    /// <summary>Authored colours; each becomes one entry of <see cref="ballsMaterials"/>.</summary>
    public BallColor[] ballColors = Array.Empty<BallColor>();

    protected override void Awake()
    {
        ballsMaterials ??= Array.Empty<Material>();
        if (ballsMaterials.Length == 0)
            ballsMaterials = ballColors != null && ballColors.Length > 0 ? BuildMaterials(ballColors) : LoadAuthoredPalette();
        BallPalette.ApplyTo(ballsMaterials);
    }

    /// <summary>The authored palette, for a manager that was made without one.</summary>
    static Material[] LoadAuthoredPalette()
    {
        if (!Templates.Exists(PaletteTemplate)) return Array.Empty<Material>();
        if (!Templates.TryLoad<BallsMaterialManager>(PaletteTemplate, out var authored, out var error))
        {
            Log.Warning("Ball colours couldn't be read: " + error);
            return Array.Empty<Material>();
        }
        if (authored.ballsMaterials != null && authored.ballsMaterials.Length > 0)
            return authored.ballsMaterials.Where(m => m != null).ToArray();
        return BuildMaterials(authored.ballColors);
    }

    public static Material[] BuildMaterials(BallColor[] colors)
    {
        if (colors == null) return Array.Empty<Material>();
        var list = new List<Material>(colors.Length);
        foreach (var c in colors)
        {
            if (c == null) continue;
            var m = new Material(c.color, "Ball " + c.name) { Glossiness = c.glossiness };
            m.SetColor(Ball.ParticleColorProperty, c.particleColor);
            list.Add(m);
        }
        return list.ToArray();
    }

    /// <summary>A uniformly random ball material, or null when there are none.</summary>
    public Material GetMaterialForBall()
    {
        if (ballsMaterials == null || ballsMaterials.Length == 0) return null;
        return ballsMaterials[GameRandom.Range(0, ballsMaterials.Length)];
    }
}
