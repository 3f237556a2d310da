/*
 * Supplies the blend, sum, difference and scaling of colors for tweens, through one shared
 * instance that holds no state.
 */
namespace Pebblix.Engine.Tweens;

internal sealed class ColorMath : TweenMath<Color>
{
    public static readonly ColorMath Instance = new();

    /// <summary>
    /// At 0 and 1 the inputs return untouched, because a + (b - a) can round off.
    /// </summary>
    public override Color Lerp(Color a, Color b, float t)
        => t == 0f ? a : t == 1f ? b : new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public override Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public override Color Scale(Color a, float k) => a * k;
}
