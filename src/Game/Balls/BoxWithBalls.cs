using Pebblix.Engine;
using System.Collections;
using System.Numerics;
using Pebblix.Engine.Audio;
using Pebblix.Engine.Content;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;
using Pebblix.Game.Elements;

namespace Pebblix.Game.Balls;

/// <summary>A box full of balls that breaks open, once, when a ball hits it hard enough.</summary>
public class BoxWithBalls : BallCountModifier, IDigTarget
{
    BallSpawner _ballSpawner;
    public ParticleBurst breakFX;
    [NonNegative] public float BreakForce = 8f;
    bool _isBroken;
    public AudioSource breakSound;

    public bool IsBroken => _isBroken;

    protected override void Awake()
    {
        _ballSpawner = GetComponent<BallSpawner>();
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (_isBroken || collision.RelativeVelocity.Length() <= BreakForce) return;
        _isBroken = true;
        StartRoutine(BreakCR());
    }

    IEnumerator BreakCR()
    {
        if (breakFX != null)
        {
            var fx = Templates.Instantiate(breakFX, Transform.Parent);
            fx.Transform.Position = Transform.Position + new Vector3(0f, 0f, -0.8f);
            fx.Play();
            SceneObject.Destroy(fx.SceneObject, fx.Duration + fx.StartLifetime);
        }
        // The box switches itself off before the crunch ends; let the sound outlive it.
        DetachedSound.Play(breakSound);
        // The released balls appear inside the box: its walls must not shove them out.
        foreach (var c in GetComponentsInChildren<Collider2D>()) c.Enabled = false;
        _ballSpawner?.LevelStart();
        Transform.TweenScale(0f, 0.3f).SetEase(Ease.OutSine).OnComplete(() =>
        {
            if (SceneObject.IsAlive()) SceneObject.SetActive(false);
        });
        yield return null;
    }

    public override int GetBallsAfter(int prevBalls) => prevBalls + (_ballSpawner != null ? _ballSpawner.count : GetComponent<BallSpawner>()?.count ?? 0);

    public Vector2 DigPosition => Transform.Position.ToVector2();

    /// <summary>Lands the balls on the box from above, then opens the way on past it.</summary>
    public IEnumerable<Vector2> DigThrough(Vector2 at)
    {
        yield return new Vector2(at.X, at.Y + 0.9f);
        yield return new Vector2(at.X + 0.9f, at.Y);
        yield return new Vector2(at.X, at.Y - 1.1f);
    }
}
