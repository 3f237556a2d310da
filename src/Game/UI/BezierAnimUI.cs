using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;
using Pebblix.Engine.UI;

namespace Pebblix.Game.UI;

/// <summary>
/// Flies a UI element along one cubic Bezier curve to a target element in one second; the control
/// points sit at authored offsets from the two ends. Used by the win screen's stars.
/// </summary>
public class BezierAnimUI : Component
{
    public const float FlightTime = 1f;
    public const int Samples = 30;

    public Vector3 startPoint, endPoint, startTangent, endTangent;
    public Vector3 startTangentRel = new(-300f, -200f, 0f);
    public Vector3 endTangentRel = new(250f, -350f, 0f);
    [Required] public UIRect targetTransform;
    [Required] public UIRect _rectTransform;
    public AnimationCurvesLibrary ease;

    Tween _flight;

    public Tween Flight => _flight;

    protected override void OnDestroy() => _flight?.Kill();

    public void DoBezierAnimation()
    {
        var t = _rectTransform.Transform;
        startPoint = t.Position;
        endPoint = targetTransform.Transform.Position;
        startTangent = startPoint + startTangentRel;
        endTangent = endPoint + endTangentRel;
        _flight?.Kill();
        var curve = AnimationCurvesLibrary.Or(ease).bezierEaseStar;
        _flight = t.TweenPath(new[] { endPoint, startTangent, endTangent }, FlightTime, PathType.CubicBezier, Samples);
        if (curve != null && curve.Length > 0) _flight.SetEase(curve);
        else _flight.SetEase(Ease.InOutSine);
    }
}
