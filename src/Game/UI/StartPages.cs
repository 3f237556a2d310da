using System.Numerics;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;
using Pebblix.Engine.UI;

namespace Pebblix.Game.UI;

/// <summary>
/// The start screen's row of full-screen pages (the game page in the middle, the shop and the others
/// beside it). Pages are the children of <see cref="content"/>, laid side by side one canvas width
/// apart; <see cref="GoToPage"/> slides the row to one of them.
/// </summary>
public class StartPages : Component
{
    public UIRect content;
    public int startingPage = 1;
    public float slideTime = 0.35f;

    int _current = -1;
    float _laidWidth = -1f;
    Tween _slide;

    public int CurrentPage => _current < 0 ? startingPage : _current;
    public int PageCount => content.IsAlive() ? content.Transform.ChildCount : 0;

    public event Action<int> PageChanged;

    protected override void Awake()
    {
        _current = Math.Clamp(startingPage, 0, Math.Max(0, PageCount - 1));
        Layout(true);
    }

    protected override void LateUpdate() => Layout(false);

    UIRect _rect;

    // Read every frame: the row's own rect is looked up once.
    float Width => (_rect.IsAlive() ? _rect : _rect = GetComponent<UIRect>())?.Width ?? 0f;

    void Layout(bool force)
    {
        if (!content.IsAlive()) return;
        float w = Width;
        if (!force && w == _laidWidth) return;
        _laidWidth = w;
        var children = content.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var r = children[i].SceneObject.GetComponent<UIRect>();
            if (r == null) continue;
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = new Vector2(0f, 1f);
            r.Pivot = new Vector2(0f, 0.5f);
            r.SizeDelta = new Vector2(w, 0f);
            r.AnchoredPosition = new Vector2(i * w, 0f);
        }
        if (_slide == null || !_slide.IsPlaying) content.AnchoredX = -CurrentPage * w;
    }

    public void GoToPage(int page)
    {
        if (page < 0 || page >= PageCount) return;
        bool changed = page != _current;
        _current = page;
        _slide?.Kill();
        _slide = content.TweenAnchoredPositionX(-page * Width, slideTime).SetEase(Ease.OutCubic);
        if (changed) PageChanged?.Invoke(page);
    }
}
