/*
 * Page layout, snapping and release handling for a horizontal strip of pages held in a scroll
 * container. DistributePages places the pages and resets the scroll, so a layout is followed by
 * SetScrollContainerPosition or GoToScreen to bring the wanted page back. While _lerp is set,
 * Update eases the container towards _lerp_target; otherwise it watches the scroll velocity for a
 * view that needs snapping. OnRelease turns a drag into a one-page step or a snap to the closest
 * page. Layout and movement share _currentPage, _screens and _childSize.
 */
using System.Numerics;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;

namespace Pebblix.Game.UI;

/// <summary>
/// Pages side by side, one panel width (times <see cref="ScrollSnapBaseImp.PageStep"/>) apart, that
/// snap to a whole page after a drag, a glide or a page request.
///
/// First frame: lays the pages out and shows <see cref="ScrollSnapBaseImp.StartingScreen"/>. Every
/// frame: runs the snap movement, or snaps a view that came to rest (or glides slower than
/// <see cref="ScrollSnapBaseImp.SwipeVelocityThreshold"/>) between two pages. A release decides hard
/// and fast swipes.
/// </summary>
public class HorizontalScrollSnapImp : ScrollSnapBaseImp
{
    /// <summary>The release of this frame was handled.</summary>
    protected bool updated = true;
    /// <summary>Horizontal size, UI units, of the latest drag step.</summary>
    protected float lastDragX;

    /// <summary>
    /// Panel width used by the last DistributePages; Update lays out again when the live width
    /// differs. It starts at -1, which no real width matches.
    /// </summary>
    float _laidWidth = -1f;

    protected override void Start()
    {
        if (!Ready) return;
        _childAnchorPoint = new Vector2(0f, 0.5f);
        // The inner Max keeps the upper bound at 0 when there are no pages, since Math.Clamp
        // throws if max is below min. StartingScreen 5 with three pages gives 2.
        _currentPage = Math.Clamp(StartingScreen, 0, Math.Max(0, _screensContainer.Transform.ChildCount - 1));
        panelDimensions = GetComponent<UIRect>();
        _started = true;
        UpdateLayout();
    }

    protected override void OnEnable()
    {
        // Until Start has set _started there is no anchor point or panel size to lay out with.
        if (!_started || !Ready) return;
        _screens = Math.Max(1, _screensContainer.Transform.ChildCount);
        DistributePages();
        if (MaskArea.IsAlive()) UpdateVisible();
        if (JumpOnEnable || !RestartOnEnable) SetScrollContainerPosition();
        if (RestartOnEnable) GoToScreen(StartingScreen);
    }

    public void UpdateLayout()
    {
        if (!Ready) return;
        // A running snap is dropped because its target may belong to the old page spacing.
        _lerp = false;
        DistributePages();
        if (MaskArea.IsAlive()) UpdateVisible();
        SetScrollContainerPosition();
        ChangeBulletsInfo(_currentPage);
    }

    public void DistributePages()
    {
        if (!Ready) return;
        var container = _screensContainer.Transform;
        _screens = Math.Max(1, container.ChildCount);
        _scroll_rect.HorizontalNormalizedPosition = 0f;
        var size = panelDimensions.IsAlive() ? panelDimensions.Size : Vector2.Zero;
        _laidWidth = size.X;
        // A PageStep of 0 counts as 3, and the cast cuts off fractions: width 333.5 with step 1
        // gives 333.
        _childSize = (int)(size.X * (PageStep == 0f ? 3f : PageStep));
        float x = 0f;
        var children = container.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var page = children[i].SceneObject.GetComponent<UIRect>();
            // Set before the null check, so a child without a UIRect still takes up a slot and x
            // ends as the last child's offset: 800 for three pages 400 apart.
            x = i * _childSize;
            if (page == null) continue;
            page.AnchorMin = _childAnchorPoint;
            page.AnchorMax = _childAnchorPoint;
            page.Pivot = _childAnchorPoint;
            page.SizeDelta = size;
            page.AnchoredPosition = new Vector2(x, 0f);
        }
        _screensContainer.OffsetMax = new Vector2(x, 0f);
    }

    public void SetScrollContainerPosition()
    {
        if (!Ready) return;
        _scrollStartPosition = _screensContainer.AnchoredX;
        // Page 1 of 3 maps to 0.5. A single page would divide by zero, hence the 0.
        _scroll_rect.HorizontalNormalizedPosition = _screens > 1 ? (float)_currentPage / (_screens - 1) : 0f;
        ChangeBulletsInfo(_currentPage);
    }

    protected override void Update()
    {
        if (!Ready || !_started) return;
        // Lets OnRelease act again; further releases before the next Update are ignored.
        updated = false;
        if (panelDimensions.IsAlive() && panelDimensions.Width != _laidWidth) UpdateLayout();

        if (!_lerp)
        {
            // A view at rest returns here either way, so the slow-glide check below sees only a
            // moving view or one without inertia.
            if (_scroll_rect.Velocity == Vector2.Zero && _scroll_rect.Inertia)
            {
                if (!_settled && !_pointerDown && !IsRectSettledOnaPage(ContentPosition)) ScrollToClosestElement();
                return;
            }
        }
        else
        {
            var pos = _screensContainer.AnchoredPosition;
            var target = new Vector2(_lerp_target.X, _lerp_target.Y);
            // Share of the remaining distance covered this frame: speed 7.5 at 0.02 s gives 0.15.
            // The clamp stops a long frame from overshooting.
            float t = Math.Clamp(transitionSpeed * FrameTime, 0f, 1f);
            var next = Vector2.Lerp(pos, target, t);
            // Fractional steps only creep towards the target, so within 0.2 units the container is
            // placed on it exactly and the snap ends.
            if (Vector2.Distance(next, target) < 0.2f)
            {
                _screensContainer.AnchoredPosition = target;
                _scroll_rect.StopMovement();
                _lerp = false;
                EndScreenChange();
            }
            else _screensContainer.AnchoredPosition = next;
        }

        // A view gliding too slowly to reach another page settles on the nearest one. A snap already
        // under way is left alone: the edge's spring-back would otherwise restart it every frame.
        if (!UseHardSwipe && !_pointerDown && !_lerp)
        {
            float v = MathF.Abs(_scroll_rect.Velocity.X);
            if (v > 0.01f && v < SwipeVelocityThreshold) ScrollToClosestElement();
        }
    }

    protected override void OnDragStep(float dx) => lastDragX = dx;

    protected override void OnRelease()
    {
        if (updated) return;
        updated = true;
        _pointerDown = false;
        if (!_scroll_rect.Horizontal) return;

        if (UseSwipeDeltaThreshold)
        {
            // Only the latest drag step counts here, not the whole distance; a leftward (negative)
            // step goes to the next page.
            if (MathF.Abs(lastDragX) < SwipeDeltaThreshold) ScrollToClosestElement();
            else if (lastDragX < 0f) NextScreen();
            else PreviousScreen();
            return;
        }

        var content = ContentPosition;
        float d = Vector3.Distance(_startPosition, content);
        float movedLeft = _startPosition.X - content.X;
        if (UseHardSwipe)
        {
            _scroll_rect.Velocity = Vector2.Zero;
            if (d > FastSwipeThreshold)
            {
                if (movedLeft > 0f) NextScreen();
                else PreviousScreen();
            }
            else ScrollToClosestElement();
            return;
        }

        float panelWidth = panelDimensions.IsAlive() ? panelDimensions.Width : 0f;
        if (UseFastSwipe && d >= FastSwipeThreshold && d < panelWidth)
        {
            _scroll_rect.Velocity = Vector2.Zero;
            // A drag beyond a third of a page snaps to the closest page, a shorter one steps by
            // one. With _childSize 900, 200 units left goes to the next page, while 400 picks the
            // closest.
            if (movedLeft > _childSize / 3f || -movedLeft > _childSize / 3f) ScrollToClosestElement();
            else if (movedLeft > 0f) NextScreen();
            else PreviousScreen();
        }
        // Otherwise the glide check settles it.
    }

    // ----- page list changes -----

    public void AddChild(SceneObject page, bool worldPositionStays = false)
    {
        if (!Ready || page == null) return;
        page.Transform.SetParent(_screensContainer.Transform, worldPositionStays);
        _screens = Math.Max(1, _screensContainer.Transform.ChildCount);
        DistributePages();
        if (MaskArea.IsAlive()) UpdateVisible();
        SetScrollContainerPosition();
    }

    public SceneObject RemoveChild(int index, bool worldPositionStays = false)
    {
        if (!Ready) return null;
        var container = _screensContainer.Transform;
        if (index < 0 || index >= container.ChildCount) return null;
        var removed = container.GetChild(index).SceneObject;
        removed.Transform.SetParent(null, worldPositionStays);
        _screens = Math.Max(1, container.ChildCount);
        DistributePages();
        if (MaskArea.IsAlive()) UpdateVisible();
        // Must precede the repositioning: staying on page 2 after three pages become two would
        // give a scroll position of 2 / 1, past the end.
        if (_currentPage > LastPage) _currentPage = LastPage;
        SetScrollContainerPosition();
        return removed;
    }

    public SceneObject[] RemoveAllChildren(bool worldPositionStays = false)
    {
        if (!Ready) return Array.Empty<SceneObject>();
        var container = _screensContainer.Transform;
        var removed = new SceneObject[container.ChildCount];
        for (int i = 0; i < removed.Length; i++)
        {
            // Detaching a child shifts the others down, so index 0 is always the next one; the
            // array was sized before the count began to fall.
            removed[i] = container.GetChild(0).SceneObject;
            removed[i].Transform.SetParent(null, worldPositionStays);
        }
        _currentPage = 0;
        UpdateLayout();
        return removed;
    }
}
