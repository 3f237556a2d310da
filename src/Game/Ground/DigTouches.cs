namespace Pebblix.Game.Ground;

/// <summary>The touch list as the dig input reads it.</summary>
internal static class DigTouches
{
    public static int Count => 0;
    public static DigTouch Get(int index) => default;
}
