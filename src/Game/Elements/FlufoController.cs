using System.Collections;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;
using Pebblix.Game.Balls;

namespace Pebblix.Game.Elements;

/// <summary>The ball eater: a chocolate ball that reaches its mouth slows, shrinks away and is gone.</summary>
public class FlufoController : Component
{
    const float ShrinkTime = 0.4f;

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
        Eaten?.Invoke();
        yield return null;
    }

    /// <summary>Raised on each swallow (the face's chew animation listens).</summary>
    public event Action Eaten;
}
