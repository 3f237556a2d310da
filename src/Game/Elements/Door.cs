using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.Audio;
using Pebblix.Engine.Content;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;
using Pebblix.Game.Balls;

namespace Pebblix.Game.Elements;

/// <summary>
/// A sliding door that a level button opens: after <see cref="activationsToOpen"/> activations its
/// wings slide apart by <see cref="moveAmount"/>, left to the left and right to the right, and it
/// stays open. Solid wings move through their kinematic bodies, so balls resting on them are carried.
/// </summary>
public class Door : Activatable, IContentCheck, IDigTarget
{
    public AudioSource openSound;
    [Range(0, 600)] public float openDuration = 1.5f;
    public float moveAmount = 4f;
    [Range(0, 1000)] public int activationsToOpen = 1;
    public bool open;
    public Transform left;
    public Transform right;
    public Ease easing = Ease.InOutExpo;
    /// <summary>Dust knocked loose as the wings start to slide.</summary>
    public Pebblix.Engine.Rendering.ParticleBurst openEffect;

    bool _hasLeftPart, _hasRightPart;

    /// <summary>Down onto the closed door and on through its opening.</summary>
    public Vector2 DigPosition => Transform.Position.ToVector2();

    public IEnumerable<Vector2> DigThrough(Vector2 at)
    {
        yield return at + new Vector2(0f, 0.6f);
        yield return at + new Vector2(0f, -0.9f);
    }

    // Taken when the door wakes, so a button pressed in the door's first frame still slides its wings.
    protected override void Awake()
    {
        _hasLeftPart = left.IsAlive();
        _hasRightPart = right.IsAlive();
    }

    public override void Activate()
    {
        if (open) return;
        activationsToOpen--;
        if (activationsToOpen > 0) return;
        open = true;
        Open();
    }

    void Open()
    {
        openSound?.Play();
        openEffect?.Play();
        if (_hasLeftPart && left.IsAlive()) Slide(left, -moveAmount);
        if (_hasRightPart && right.IsAlive()) Slide(right, moveAmount);
    }

    void Slide(Transform wing, float dx)
    {
        float duration = openDuration > 0f ? openDuration : 0.01f;
        var body = KinematicBody.For(wing);
        if (body != null) body.TweenPositionX(body.Position.X + dx, duration).SetEase(easing);
        else wing.TweenPositionX(wing.Position.X + dx, duration).SetEase(easing);
    }

    public void CheckContent(ContentCheckReport report)
    {
        if (left == null && right == null) report.Warn(nameof(left), "the door has no wings; opening it only plays its sound");
        if (!(openDuration > 0f)) report.Warn(nameof(openDuration), $"open duration {openDuration}: the door opens at once");
        KinematicBody.Check(report, left, nameof(left));
        KinematicBody.Check(report, right, nameof(right));
    }
}
