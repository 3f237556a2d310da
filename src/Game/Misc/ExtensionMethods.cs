using System.Numerics;

namespace Pebblix.Game.Misc;

/// <summary>Small arithmetic helpers shared by the UI and the effects.</summary>
public static class ExtensionMethods
{
    /// <summary>Maps <paramref name="value"/> from [from1, to1] onto [from2, to2], without clamping.</summary>
    public static float Remap(this float value, float from1, float to1, float from2, float to2)
        => from2 + (value - from1) / (to1 - from1) * (to2 - from2);

    /// <summary><paramref name="v"/> turned counter-clockwise by <paramref name="degrees"/>.</summary>
    public static Vector2 Rotate(this Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
