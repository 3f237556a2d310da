namespace Pebblix.Engine.UI;

/// <summary>
/// The one UI font. The desktop host loads the shipped TTF and installs its metrics here; until then
/// (and headless) the fallback metrics are used. Texts re-layout when the metrics change. An engine
/// reset keeps them: the font belongs to the host, not to a game session.
/// </summary>
public static class UIFont
{
    static IFontMetrics _metrics = FallbackFontMetrics.Instance;

    public static IFontMetrics Metrics
    {
        get => _metrics;
        set { _metrics = value ?? FallbackFontMetrics.Instance; Version++; }
    }

    /// <summary>Bumped whenever <see cref="Metrics"/> is replaced.</summary>
    public static int Version { get; private set; }
}
