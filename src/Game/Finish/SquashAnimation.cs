using System.Numerics;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;
using Pebblix.Engine.Content;

namespace Pebblix.Game.Finish;

/// <summary>
/// A squash-and-stretch of a transform: a springy punch of its scale that ends where it started.
/// Used for the machines' squash and drop animations.
/// </summary>
public class SquashAnimation : Component
{
    /// <summary>What squashes; the own transform when empty.</summary>
    public Transform target;
    public Vector3 punch = new(0.18f, -0.22f, 0.18f);
    [Range(0, 60)] public float duration = 0.45f;
    [Range(0, 100)] public int vibrato = 6;
    public float elasticity = 0.6f;

    Tween _tween;
    Vector3 _restScale;
    bool _hasRest;

    Transform Target => target.IsAlive() ? target : Transform;

    public bool IsPlaying => _tween != null && _tween.IsActive && !_tween.IsComplete;

    public void Play()
    {
        Stop();
        var t = Target;
        _restScale = t.LocalScale;
        _hasRest = true;
        _tween = t.PunchScale(punch, duration, vibrato, elasticity).OnComplete(() => _tween = null);
    }

    /// <summary>Stops at once, back at the rest scale.</summary>
    public void Stop()
    {
        if (IsPlaying) _tween.Kill();
        _tween = null;
        if (_hasRest && Target.IsAlive()) Target.LocalScale = _restScale;
    }

    protected override void OnDestroy()
    {
        if (IsPlaying) _tween.Kill();
    }
}
