using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;
using Pebblix.Engine.UI;
using Pebblix.Game.Misc;
using Pebblix.Game.Services;

namespace Pebblix.Game.UI;

/// <summary>
/// The bar of page buttons at the bottom of the start screen. The current page's button is
/// <see cref="percentageMainPage"/> times as wide as the others, with its icon raised and its label
/// shown; the widths always add up to the screen width. The highlight under the buttons follows the
/// pages' scroll position, so it slides with a swipe.
/// </summary>
public class BottomUI : Component
{
    public UIRect[] buttonsTransforms = Array.Empty<UIRect>();
    public BottomUIButton[] buttonsScript = Array.Empty<BottomUIButton>();
    [Required] public HorizontalScrollSnapImp horizontalScrollSnap;
    [Required] public Canvas canvas;
    [Required] public UIRect buttonSelectedOverlayTransform;
    [Required] public ScrollView dragUIScrollRect;
    public float percentageMainPage = 2f;

    public Vector2 _screenSize;
    public float _mainPageWidth, _normalPageWidth;
    public float _minMaxSelectedOverlayPos;

    int _selected;
    readonly List<Tween> _widthTweens = new();
    readonly List<Action> _clicks = new();

    /// <summary>The page whose button is the wide one.</summary>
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
        dragUIScrollRect.OnValueChanged.AddListener(OnScrollChanged);
        horizontalScrollSnap.m_OnPageChangedEvent.AddListener(OnPageChanged);
    }

    protected override void OnDestroy()
    {
        dragUIScrollRect.OnValueChanged.RemoveListener(OnScrollChanged);
        horizontalScrollSnap.m_OnPageChangedEvent.RemoveListener(OnPageChanged);
        for (int i = 0; i < buttonsTransforms.Length && i < _clicks.Count; i++)
            buttonsTransforms[i]?.GetComponent<Button>()?.OnClick.RemoveListener(_clicks[i]);
    }

    protected override void Start()
    {
        Measure();
        SetButtonSizes(horizontalScrollSnap.StartingScreen, immediate: true);
    }

    void Measure()
    {
        _screenSize = canvas.Size;
        int n = Math.Max(1, buttonsTransforms.Length);
        float w = _screenSize.X / (percentageMainPage - 1f + n);
        _normalPageWidth = w;
        _mainPageWidth = percentageMainPage * w;
        _minMaxSelectedOverlayPos = MathF.Abs(_mainPageWidth * 0.5f - _screenSize.X * 0.5f);
        buttonSelectedOverlayTransform.SetWidth(_mainPageWidth);
    }

    protected override void LateUpdate()
    {
        if (canvas.Size != _screenSize)
        {
            Measure();
            SetButtonSizes(_selected, immediate: true);
            OnScrollChanged(dragUIScrollRect.NormalizedPosition);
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
        horizontalScrollSnap.ChangePage(page);
        SetButtonSizes(page, immediate: false);
    }

    void OnPageChanged(int page) => SetButtonSizes(page, immediate: false);

    void OnScrollChanged(Vector2 normalized)
    {
        float x = normalized.X.Remap(0f, 1f, -_minMaxSelectedOverlayPos, _minMaxSelectedOverlayPos);
        buttonSelectedOverlayTransform.AnchoredPosition = new Vector2(x, 0f);
    }

    void SetButtonSizes(int page, bool immediate)
    {
        _selected = page;
        foreach (var t in _widthTweens) t.Kill();
        _widthTweens.Clear();
        for (int i = 0; i < buttonsTransforms.Length; i++)
        {
            var r = buttonsTransforms[i];
            if (!r.IsAlive()) continue;
            float target = i == page ? _mainPageWidth : _normalPageWidth;
            if (immediate) r.SetWidth(target);
            else _widthTweens.Add(r.TweenWidth(target, 0.2f).SetEase(Ease.OutCubic));
            if (i < buttonsScript.Length && buttonsScript[i].IsAlive()) buttonsScript[i].DoAnimation(i == page);
        }
    }
}
