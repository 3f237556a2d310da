using Pebblix.Engine;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;
using Pebblix.Engine.UI;
using Pebblix.Engine.Content;

namespace Pebblix.Game.UI;

/// <summary>
/// Press feedback for a button: its image shrinks while the finger is down and plays the authored
/// click curve when the tap completes. An optional press effect among its children is switched on
/// while pressed. A button that is not interactable shows nothing.
/// </summary>
public class ButtonAnim : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public Button _buttonToControl;
    public Transform imageTransform;
    public AnimationCurvesLibrary curves;
    public ButtonPressEffect _imageEffect;
    [Range(0, 60)] public float scaleDownDuration = 0.1f;
    [Range(0, 60)] public float duration = 0.2f;

    Tween _tweener;
    Image _image;
    Color _color = Color.White;
    bool _ready;
    // The finger is on this button; a lift also sends an exit, which must not undo the click.
    bool _down;

    protected override void Start() => Prepare();

    void Prepare()
    {
        if (_ready) return;
        _ready = true;
        if (!_buttonToControl.IsAlive()) _buttonToControl = GetComponent<Button>();
        if (!_imageEffect.IsAlive()) _imageEffect = GetComponentInChildren<ButtonPressEffect>(true);
        _image = GetComponentInChildren<Image>(true);
        if (imageTransform == null && _image != null) imageTransform = _image.Transform;
        if (_imageEffect.IsAlive()) _imageEffect.Enabled = false;
        if (_image != null)
        {
            _color = _image.Color;
            _image.Color = Color.White;
        }
    }

    protected override void OnDestroy() => _tweener?.Kill();

    bool Interactable => _buttonToControl.IsAlive() ? _buttonToControl.IsInteractable() : IsActiveAndEnabled;

    public void OnPointerDown(PointerEventData eventData)
    {
        Prepare();
        _down = true;
        if (!eventData.EligibleForClick || !Interactable) return;
        Press();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        Prepare();
        if (!eventData.EligibleForClick || !Interactable || eventData.PointerClick != SceneObject) return;
        Press();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        Prepare();
        if (!_down || eventData.PointerPress != SceneObject) return;
        Release();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        Prepare();
        _down = false;
        Release();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        Prepare();
        if (!Interactable || imageTransform == null) return;
        _tweener?.Kill();
        // From the curve's start at once: the release has just reset the scale.
        _tweener = AnimationCurvesLibrary.ScaleAlong(imageTransform, AnimationCurvesLibrary.Or(curves).uiButtonClick, duration);
        EffectOff();
    }

    void Press()
    {
        if (imageTransform == null) return;
        _tweener?.Kill();
        _tweener = imageTransform.TweenScale(0.85f, scaleDownDuration).SetEase(Ease.OutCubic);
        if (_imageEffect.IsAlive())
        {
            _imageEffect.Enabled = true;
            if (_image != null) _image.Color = _color;
        }
    }

    void Release()
    {
        _tweener?.Kill();
        if (imageTransform != null) imageTransform.LocalScale = System.Numerics.Vector3.One;
        EffectOff();
    }

    void EffectOff()
    {
        if (!_imageEffect.IsAlive()) return;
        _imageEffect.Enabled = false;
        if (_image != null) _image.Color = Color.White;
    }
}
