using System.Collections;
using System.Numerics;
using Pebblix.Engine.Audio;
using Pebblix.Engine.Content;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;
using Pebblix.Game.Balls;
using Pebblix.Game.Core;

namespace Pebblix.Game.Elements;

/// <summary>
/// A loose plank that cracks in two when it strikes something hard after it has started to move: hits
/// count only once it is <see cref="minDistToBreak"/> from where it began, wear it by relative speed ÷ 25,
/// and never come from balls. Broken, it leaves two halves that shrink away.
/// </summary>
public class PlankDestroyer : Component
{
    /// <summary>Seconds the halves take to shrink away.</summary>
    public const float FadeTime = 1.5f;
    /// <summary>Seconds a half lives.</summary>
    public const float HalfLifetime = 1.6f;

    [NonNegative] public float Durability = 1f;
    [NonNegative] public float minDistToBreak = 1f;
    /// <summary>The crack; played on an object of its own, as the plank switches itself off.</summary>
    public AudioSource breakSound;
    bool _broken;
    Vector2 initialPosition;
    bool _placed;

    public bool Broken => _broken;
    public Vector2 InitialPosition => initialPosition;

    /// <summary>The two halves of the latest split, while they live.</summary>
    public SceneObject[] Halves { get; private set; } = Array.Empty<SceneObject>();

    protected override void Start()
    {
        initialPosition = Here;
        _placed = true;
    }

    Vector2 Here => new(Transform.Position.X, Transform.Position.Y);

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (_broken || !_placed) return;
        if (Vector2.Distance(initialPosition, Here) < minDistToBreak) return;
        float s = collision.RelativeVelocity.Length() / 5f;
        if (s < 0.5f) return;
        var other = collision.Rigidbody.IsAlive() ? collision.Rigidbody.SceneObject : collision.Collider?.SceneObject;
        if (other != null && other.GetComponent<Ball>() != null) return; // balls never wear a plank down
        Durability -= s / 5f;
        if (Durability < 0f)
        {
            _broken = true;
            Split();
        }
    }

    /// <summary>Replaces the plank by two halves side by side along its length, then switches it off.</summary>
    public void Split()
    {
        var p = Transform.Position;
        var r = Transform.Right;
        var s = Transform.LocalScale;
        var half = new Vector3(s.X * 0.5f, s.Y, s.Z);
        Halves = new[]
        {
            CreateFragment(p + r * (s.X * 0.25f), Transform.Rotation, half),
            CreateFragment(p - r * (s.X * 0.25f), Transform.Rotation, half),
        };
        DetachedSound.Play(breakSound);
        SceneObject.SetActive(false);
    }

    /// <summary>A copy of the plank that never breaks again and fades out on its own.</summary>
    public SceneObject CreateFragment(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var copy = Templates.Instantiate(SceneObject, position, rotation, Transform.Parent);
        copy.Transform.LocalScale = scale;
        var destroyer = copy.GetComponent<PlankDestroyer>();
        if (destroyer != null)
        {
            destroyer._broken = true; // before it goes at the end of the frame, no hit may split it again
            SceneObject.Destroy(destroyer);
        }
        var body = copy.GetComponent<Rigidbody2D>();
        var mine = GetComponent<Rigidbody2D>();
        if (body != null && mine != null) body.Velocity = mine.Velocity;
        // The game manager runs the fade, so it outlives the switched-off plank; without one, the half runs its own.
        var gm = GameManager.Instance;
        Component runner = gm.SceneObject.ActiveInHierarchy ? gm : copy.Components.First(c => c is not PlankDestroyer);
        runner.StartRoutine(DestroyCR(copy.Transform));
        return copy;
    }

    static IEnumerator DestroyCR(Transform target)
    {
        target.TweenScale(0f, FadeTime);
        yield return Wait.Seconds(HalfLifetime);
        if (target.IsAlive()) SceneObject.Destroy(target.SceneObject);
        yield return null;
    }
}
