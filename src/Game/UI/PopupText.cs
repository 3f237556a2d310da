using Pebblix.Engine.Content;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;

namespace Pebblix.Game.UI;

/// <summary>A floating message; it goes away by itself when its animation has played once.</summary>
public class PopupText : Component
{
    /// <summary>Seconds a message lasts when it has no animator.</summary>
    public const float DefaultLife = 2f;

    [Required] public Text textComp;
    public UIAnimator animator;
    [NonNegative] public float speed = 1f;
    public Action<string> HasBeenDestroyed;
    string _text = "";
    bool _notified;

    public string Text => _text;

    public void Init(float speed, string text)
    {
        this.speed = speed;
        _text = text ?? "";
        textComp.Value = _text;
    }

    protected override void Start()
    {
        float s = speed > 0.01f ? speed : 0.01f;
        if (animator.IsAlive())
        {
            // The controller placed the message after it woke: its clip moves it from there.
            animator.speed = s;
            animator.RecapturePose();
            animator.Play();
        }
        float length = animator.IsAlive() && animator.CurrentClipLength > 0f ? animator.CurrentClipLength : DefaultLife;
        float t = length / s;
        SceneObject.Destroy(SceneObject, t);
        Invoke(nameof(NotifyDestroyed), t);
    }

    public void NotifyDestroyed()
    {
        if (_notified) return;
        _notified = true;
        HasBeenDestroyed?.Invoke(_text);
    }
}
