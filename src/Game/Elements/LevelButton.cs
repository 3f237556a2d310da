using System.Numerics;
using Pebblix.Engine;
using System.Collections;
using Pebblix.Engine.Audio;
using Pebblix.Engine.Content;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;
using Pebblix.Game.Balls;

namespace Pebblix.Game.Elements;

/// <summary>
/// A pressure button: the first active ball that hits it triggers its target and additional targets
/// (after <see cref="delayDuration"/> with <see cref="useDelay"/>); each trigger plays the push sound
/// and sinks the cap. It works once.
/// </summary>
public class LevelButton : Component, IContentCheck, IDigTarget
{
    const float CapTravel = 0.17f;
    const float CapTime = 0.3f;

    public AudioSource pushSound;
    public Activatable target;
    public Activatable[] additionalTargets = Array.Empty<Activatable>();
    public bool useDelay;
    [Range(0, 600)] public float delayDuration;
    public Transform buttonTop;
    /// <summary>A faint line from the button to each target, so the player sees what it opens.</summary>
    public LineRenderer wire;

    /// <summary>Onto the cap from above, then down past the button's side.</summary>
    public Vector2 DigPosition => Transform.Position.ToVector2();

    public IEnumerable<Vector2> DigThrough(Vector2 at)
    {
        yield return at + new Vector2(0f, 0.55f);
        yield return at + new Vector2(0.85f, 0.1f);
        yield return at + new Vector2(0.85f, -0.8f);
    }

    /// <summary>Set once the button has been pressed.</summary>
    public bool isActive { get; private set; }

    protected override void Start()
    {
        if (wire == null) return;
        var points = new List<Vector3>();
        var here = Transform.Position;
        foreach (var t in new[] { target }.Concat(additionalTargets ?? Array.Empty<Activatable>()))
        {
            if (!t.IsAlive()) continue;
            var p = t.Transform.Position;
            points.Add(new Vector3(here.X, here.Y, WireDepth));
            points.Add(new Vector3(p.X, p.Y, WireDepth));
        }
        wire.UseWorldSpace = true;
        wire.Positions = points.ToArray();
    }

    /// <summary>Just in front of the ground's face: the wire shows through the ground it crosses.</summary>
    const float WireDepth = -0.02f;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (isActive) return;
        var ball = Ball.Of(collision.Collider);
        if (ball == null || ball.State != Ball.BallState.Active) return;
        if (target != null) Trigger(target);
        foreach (var t in additionalTargets ?? Array.Empty<Activatable>())
            if (t != null) Trigger(t);
        isActive = true;
    }

    void Trigger(Activatable t)
    {
        if (!useDelay) ActivateTarget(t);
        else StartRoutine(ActivateDelayed(t, delayDuration));
    }

    public void ActivateTarget(Activatable t)
    {
        pushSound?.Play();
        if (t.IsAlive()) t.Activate();
        if (buttonTop.IsAlive()) buttonTop.TweenLocalPositionY(buttonTop.LocalPosition.Y - CapTravel, CapTime).SetEase(Ease.OutQuart);
    }

    public IEnumerator ActivateDelayed(Activatable t, float delay)
    {
        yield return Wait.Seconds(delay);
        ActivateTarget(t);
    }

    public void CheckContent(ContentCheckReport report)
    {
        var extra = additionalTargets ?? Array.Empty<Activatable>();
        if (target == null && extra.All(t => t == null))
            report.Warn(nameof(target), "the button has no target; pressing it does nothing");
        for (int i = 0; i < extra.Length; i++)
            if (extra[i] == null) report.Warn($"{nameof(additionalTargets)}[{i}]", "empty entry; it is skipped");
        if (useDelay && !(delayDuration >= 0f)) report.Warn(nameof(delayDuration), $"delay {delayDuration}: the targets trigger at once");
    }
}
