using System.Collections;
using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.Audio;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;
using Tweens = Pebblix.Engine.Tweens.Tweens;
using Pebblix.Game.Balls;
using Pebblix.Engine.Content;

namespace Pebblix.Game.Elements;

/// <summary>The ball eater: a chocolate ball that reaches its mouth slows, shrinks away and is gone.</summary>
public class FlufoController : Component, IDigHazard
{
    const float ShrinkTime = 0.4f;

    /// <summary>Played on each swallow.</summary>
    public AudioSource gulpSound;
    /// <summary>The face that chews on each swallow.</summary>
    public Transform face;
    /// <summary>Crumbs thrown up on each swallow.</summary>
    public Pebblix.Engine.Rendering.ParticleBurst crumbs;
    /// <summary>How close the built-in digger's finger may come.</summary>
    [NonNegative] public float clearance = 1.2f;

    public Vector2 HazardFrom => Transform.Position.ToVector2();
    public float HazardClearance => clearance;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var owner = other.AttachedRigidbody.IsAlive() ? other.AttachedRigidbody.SceneObject : other.SceneObject;
        if (owner.GetComponent<ChocoBall>() == null) return;
        StartRoutine(EatCR(owner.Transform));
    }

    IEnumerator EatCR(Transform eaten)
    {
        var body = eaten.SceneObject.GetComponent<Rigidbody2D>();
        if (body != null) body.LinearDrag = 20f;
        eaten.TweenScale(0f, ShrinkTime).SetEase(Ease.InOutCubic).OnComplete(() =>
        {
            if (!eaten.IsAlive()) return;
            eaten.SceneObject.SetActive(false);
            SceneObject.Destroy(eaten.SceneObject, 1f);
        });
        gulpSound?.Play();
        crumbs?.Play();
        if (face.IsAlive() && !Tweens.IsTweening(face)) face.PunchScale(new Vector3(0.25f, -0.2f, 0f), 0.45f, 6, 0.6f);
        yield return null;
    }
}
