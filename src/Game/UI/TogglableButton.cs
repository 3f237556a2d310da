using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;
using Pebblix.Engine.UI;

namespace Pebblix.Game.UI;

/// <summary>A tab button's two looks: selected (its sprite and colour, slightly taller, larger text) and not.</summary>
public class TogglableButton : Component
{
    [Required] public Image buttonImage;
    public string enabledSprite, disabledSprite;
    public Color enabledColor = Color.White, disabledColor = Color.White;
    [Required] public Text text;
    /// <summary>Multiplies the selected (31) and unselected (28) text sizes, for tabs drawn at another scale.</summary>
    public float FontScale = 1f;

    public const float EnabledFontSize = 31f, DisabledFontSize = 28f;
    static readonly Vector3 EnabledScale = new(1f, 1.05f, 1f);

    /// <summary>True after <see cref="DoEnable"/>, false after <see cref="DoDisable"/>.</summary>
    public bool IsSelected { get; private set; }

    public void DoEnable(bool doAnim)
    {
        IsSelected = true;
        buttonImage.Sprite = enabledSprite;
        buttonImage.Color = enabledColor;
        var t = buttonImage.Transform;
        Tweens.Kill(t);
        t.TweenScale(EnabledScale, 0.03f).SetEase(Ease.InQuart);
        if (doAnim)
        {
            t.PunchScale(new Vector3(0.07f), 0.12f, 6, 1f).SetDelay(0.04f)
                .OnComplete(() => { if (t.SceneObject.IsAlive()) t.TweenScale(EnabledScale, 0.1f); });
        }
        text.FontSize = EnabledFontSize * FontScale;
    }

    public void DoDisable()
    {
        IsSelected = false;
        text.FontSize = DisabledFontSize * FontScale;
        buttonImage.Sprite = disabledSprite;
        buttonImage.Color = disabledColor;
        var t = buttonImage.Transform;
        Tweens.Kill(t);
        t.TweenScale(Vector3.One, 0.1f);
    }
}
