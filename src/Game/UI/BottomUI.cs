using System.Numerics;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;
using Pebblix.Engine.UI;
using Pebblix.Game.Services;

namespace Pebblix.Game.UI;

/// <summary>
/// The bar of page buttons at the bottom of the start screen. The selected page's button is
/// <see cref="percentageMainPage"/> times as wide as the others, with its icon raised and its label
/// shown; a highlight slides under it. The widths always add up to the screen width.
/// </summary>
public class BottomUI : Component
{
    public UIRect[] buttonsTransforms = Array.Empty<UIRect>();
    public BottomUIButton[] buttonsScript = Array.Empty<BottomUIButton>();
    public StartPages pages;
    public Canvas canvas;
    public UIRect buttonSelectedOverlayTransform;
    public float percentageMainPage = 2f;

    public Vector2 _screenSize;
    public float _mainPageWidth, _normalPageWidth;

    int _selected;
    readonly List<Tween> _widthTweens = new();
    Tween _overlayTween;
    readonly List<Action> _clicks = new();

    public int SelectedPage => _selected;

    protected override void Awake()
    {
        for (int i = 0; i < buttonsTransforms.Length; i++)
        {
            int page = i;
            var b = buttonsTransforms[i]?.GetComponent<Button>();
            Action click = () => SelectPage(page);
            _clicks.Add(click);
            b?.OnClick.AddListener(click);
        }
        if (pages.IsAlive()) pages.PageChanged += OnPageChanged;
    }

    protected override void OnDestroy()
    {
        if (pages.IsAlive()) pages.PageChanged -= OnPageChanged;
        for (int i = 0; i < buttonsTransforms.Length && i < _clicks.Count; i++)
            buttonsTransforms[i]?.GetComponent<Button>()?.OnClick.RemoveListener(_clicks[i]);
    }

    protected override void Start()
    {
        _selected = pages.IsAlive() ? pages.CurrentPage : 0;
        Measure();
        SetButtonSizes(_selected, immediate: true);
    }

    void Measure()
    {
        var own = GetComponent<UIRect>();
        _screenSize = canvas.IsAlive() ? canvas.Size : own?.Size ?? Vector2.Zero;
        int n = Math.Max(1, buttonsTransforms.Length);
        float w = _screenSize.X / (percentageMainPage - 1f + n);
        _normalPageWidth = w;
        _mainPageWidth = percentageMainPage * w;
        if (buttonSelectedOverlayTransform.IsAlive()) buttonSelectedOverlayTransform.SetWidth(_mainPageWidth);
    }

    protected override void LateUpdate()
    {
        if (canvas.IsAlive() && canvas.Size != _screenSize)
        {
            Measure();
            SetButtonSizes(_selected, immediate: true);
        }
        LayoutRow();
    }

    // Buttons sit edge to edge from the left; their widths are tweened, their places follow.
    void LayoutRow()
    {
        float x = 0f;
        foreach (var r in buttonsTransforms)
        {
            if (!r.IsAlive()) continue;
            r.AnchoredX = x + r.Width * 0.5f;
            x += r.Width;
        }
    }

    public void SelectPage(int page)
    {
        SoundManager.Instance.PlayButtonClickSound();
        if (pages.IsAlive()) pages.GoToPage(page);
        SetButtonSizes(page, immediate: false);
    }

    void OnPageChanged(int page) => SetButtonSizes(page, immediate: false);

    void SetButtonSizes(int page, bool immediate)
    {
        _selected = page;
        foreach (var t in _widthTweens) t.Kill();
        _widthTweens.Clear();
        float selectedX = 0f;
        for (int i = 0; i < buttonsTransforms.Length; i++)
        {
            var r = buttonsTransforms[i];
            if (!r.IsAlive()) continue;
            float target = i == page ? _mainPageWidth : _normalPageWidth;
            if (i < page) selectedX += _normalPageWidth;
            if (immediate) r.SetWidth(target);
            else _widthTweens.Add(r.TweenWidth(target, 0.2f).SetEase(Ease.OutCubic));
            if (i < buttonsScript.Length && buttonsScript[i].IsAlive()) buttonsScript[i].DoAnimation(i == page);
        }
        if (!buttonSelectedOverlayTransform.IsAlive()) return;
        float centre = selectedX + _mainPageWidth * 0.5f;
        _overlayTween?.Kill();
        if (immediate) buttonSelectedOverlayTransform.AnchoredX = centre;
        else _overlayTween = buttonSelectedOverlayTransform.TweenAnchoredPositionX(centre, 0.2f).SetEase(Ease.OutCubic);
    }
}
