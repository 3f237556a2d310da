namespace Pebblix.Engine.Tweens;

/// <summary>A tween that moves nothing: a timer with the usual callbacks (see <see cref="Tweens.Delay"/>).</summary>
public sealed class IntervalTween : Tween
{
    internal IntervalTween(float duration) : base(duration, Ease.Linear) { }
    internal override void OnStartup() { }
    internal override void Apply(int oldCycle, int newCycle, double progress, bool backwards, bool jump) { }
}
