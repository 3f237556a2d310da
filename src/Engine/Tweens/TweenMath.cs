namespace Pebblix.Engine.Tweens;

/// <summary>The arithmetic a <see cref="Tweener{T}"/> needs for its value type.</summary>
public abstract class TweenMath<T> where T : struct
{
    /// <summary>Unclamped interpolation (back and elastic eases overshoot). Must return exactly a at 0 and b at 1.</summary>
    public abstract T Lerp(T a, T b, float t);
    public abstract T Add(T a, T b);
    public abstract T Subtract(T a, T b);
    public abstract T Scale(T a, float k);
}
