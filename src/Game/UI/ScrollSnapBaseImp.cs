using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;

namespace Pebblix.Game.UI;

/// <summary>
/// Whole-page snapping on top of the scroll view on the same object: the pages are the content's
/// children (or clones of <see cref="ChildObjects"/>), a drag turns or snaps back to a page, and page
/// changes are announced through the four events. <see cref="HorizontalScrollSnapImp"/> does the
/// horizontal layout and the per-frame movement.
///
/// Creation (Awake): finds the scroll view and its content, takes or clones the pages, wires the
/// optional previous/next buttons and scrollbar. First frame (Start, in the subclass): lays the pages out.
/// </summary>
public abstract class ScrollSnapBaseImp : Component
{
    public const string ManagedChildrenError =
        "ScrollRect Content has children, this is not supported when using managed Child Objects\n Either remove the ScrollRect Content children or clear the ChildObjects array";

    public int StartingScreen;
    public float PageStep = 1f;
    public SceneObject Pagination;
    public SceneObject PrevButton, NextButton;
    [NonNegative] public float transitionSpeed = 7.5f;
    public bool UseHardSwipe;
    public bool UseFastSwipe;
    public bool UseSwipeDeltaThreshold;
    public int FastSwipeThreshold = 100;
    public int SwipeVelocityThreshold = 100;
    public float SwipeDeltaThreshold = 5f;
    public bool UseTimeScale = true;
    public UIRect MaskArea;
    public float MaskBuffer = 1f;
    public bool JumpOnEnable, RestartOnEnable;
    public bool UseParentTransform = true;
    public SceneObject[] ChildObjects = Array.Empty<SceneObject>();
    /// <summary>An optional slider that scrolls the pages like a scrollbar.</summary>
    public Slider HorizontalScrollbar;

    public UIEvent m_OnSelectionChangeStartEvent { get; } = new();
    public UIEvent<int> m_OnSelectionPageChangedEvent { get; } = new();
    public UIEvent<int> m_OnPageChangedEvent { get; } = new();
    public UIEvent<int> m_OnSelectionChangeEndEvent { get; } = new();

    protected UIRect panelDimensions;
    protected UIRect _screensContainer;
    protected int _screens = 1;
    protected float _scrollStartPosition;
    protected float _childSize;
    protected Vector2 _childAnchorPoint;
    protected ScrollView _scroll_rect;
    protected Vector3 _lerp_target;
    protected bool _lerp;
    protected bool _pointerDown;
    protected bool _settled = true;
    protected Vector3 _startPosition;
    protected int _currentPage;
    protected int _previousPage;
    protected bool _startEventCalled;
    protected bool _endEventCalled;
    protected bool _suspendEvents;
    protected bool _started;
    bool _ready;

    public int CurrentPage => _currentPage;
    public int ScreenCount => _screens;
    /// <summary>True while a snap movement runs.</summary>
    public bool IsSnapping => _lerp;
    public ScrollView ScrollRect => _scroll_rect;

    protected override void Awake()
    {
        _scroll_rect = GetComponent<ScrollView>();
        if (_scroll_rect == null)
        {
            Log.Error($"The page scroller '{Name}' needs a scroll view on its object");
            return;
        }
        if (HorizontalScrollbar.IsAlive() && _scroll_rect.Horizontal)
        {
            var helper = HorizontalScrollbar.GetComponent<ScrollSnapScrollbarHelperImp>() ?? HorizontalScrollbar.AddComponent<ScrollSnapScrollbarHelperImp>();
            helper.ss = this;
            // The slider stands in for the scroll view's own scrollbar: each moves the other.
            HorizontalScrollbar.OnValueChanged.AddListener(_ => { if (_scroll_rect.IsAlive()) _scroll_rect.HorizontalNormalizedPosition = HorizontalScrollbar.NormalizedValue; });
            _scroll_rect.OnValueChanged.AddListener(v =>
            {
                if (HorizontalScrollbar.IsAlive())
                    HorizontalScrollbar.SetValueWithoutNotify(HorizontalScrollbar.MinValue + v.X * (HorizontalScrollbar.MaxValue - HorizontalScrollbar.MinValue));
            });
        }
        panelDimensions = GetComponent<UIRect>();
        if (StartingScreen < 0) StartingScreen = 0;
        _screensContainer = _scroll_rect.Content;
        if (!_screensContainer.IsAlive())
        {
            Log.Error($"The page scroller '{Name}' has a scroll view without content");
            return;
        }
        if (ChildObjects != null && ChildObjects.Length > 0)
        {
            if (_screensContainer.Transform.ChildCount > 0)
            {
                Log.Error(ManagedChildrenError);
                return;
            }
            InitialiseChildObjectsFromArray();
        }
        else InitialiseChildObjectsFromScene();
        if (MaskArea.IsAlive())
            foreach (var child in _screensContainer.Transform.Children) child.SceneObject.SetActive(false);

        Wire(NextButton, NextScreen);
        Wire(PrevButton, PreviousScreen);
        _scroll_rect.OnBeginDrag.AddListener(HandleBeginDrag);
        _scroll_rect.OnDrag.AddListener(HandleDrag);
        _scroll_rect.OnEndDrag.AddListener(HandleEndDrag);
        _ready = true;
    }

    protected override void OnDestroy()
    {
        if (!_scroll_rect.IsAlive()) return;
        _scroll_rect.OnBeginDrag.RemoveListener(HandleBeginDrag);
        _scroll_rect.OnDrag.RemoveListener(HandleDrag);
        _scroll_rect.OnEndDrag.RemoveListener(HandleEndDrag);
    }

    /// <summary>False when the set-up found no scroll view, no content, or content that clashes with managed pages.</summary>
    protected bool Ready => _ready;

    static void Wire(SceneObject obj, Action action)
    {
        var b = obj.IsAlive() ? obj.GetComponent<Button>() : null;
        b?.OnClick.AddListener(action);
    }

    void InitialiseChildObjectsFromScene() => _screens = Math.Max(1, _screensContainer.Transform.ChildCount);

    void InitialiseChildObjectsFromArray()
    {
        var container = _screensContainer.Transform;
        foreach (var template in ChildObjects)
        {
            if (template == null) continue;
            var page = Templates.Instantiate(template, container);
            if (UseParentTransform)
            {
                page.Transform.Rotation = container.Rotation;
                page.Transform.LocalScale = Vector3.One;
                page.Transform.LocalPosition = Vector3.Zero;
            }
        }
        _screens = Math.Max(1, container.ChildCount);
    }

    // ----- pages and positions -----

    /// <summary>The page nearest to a content position, halves going to the even neighbour.</summary>
    protected int GetPageforPosition(Vector3 pos)
    {
        if (_childSize <= 0f) return 0;
        return (int)MathF.Round((_scrollStartPosition - pos.X) / _childSize, MidpointRounding.ToEven);
    }

    protected Vector3 GetPositionforPage(int page)
    {
        var p = _screensContainer.AnchoredPosition;
        return new Vector3(_scrollStartPosition - _childSize * page, p.Y, 0f);
    }

    protected bool IsRectSettledOnaPage(Vector3 pos)
    {
        if (_childSize <= 0f) return true;
        float pages = (pos.X - _scrollStartPosition) / _childSize;
        return MathF.Abs(pages - MathF.Round(pages)) < 0.0001f;
    }

    protected Vector3 ContentPosition
    {
        get { var p = _screensContainer.AnchoredPosition; return new Vector3(p.X, p.Y, 0f); }
    }

    protected int LastPage => Math.Max(0, _screens - 1);

    /// <summary>Sets the current page; out of range or unchanged pages are ignored.</summary>
    protected void SetCurrentPage(int page)
    {
        if (page < 0 || page > LastPage || page == _currentPage) return;
        _previousPage = _currentPage;
        _currentPage = page;
        if (MaskArea.IsAlive()) UpdateVisible();
        if (!_lerp) ScreenChange();
        ChangeBulletsInfo(_currentPage);
    }

    /// <summary>Starts a snap movement to the page nearest to the content.</summary>
    protected void ScrollToClosestElement()
    {
        StartSnap();
        SetCurrentPage(GetPageforPosition(ContentPosition));
        _lerp_target = GetPositionforPage(_currentPage);
        ChangeBulletsInfo(_currentPage);
        OnPageChanged(_currentPage);
    }

    // The glide of the scroll view would fight the snap, so it is stopped.
    protected void StartSnap()
    {
        _lerp = true;
        _scroll_rect.StopMovement();
    }

    protected void StopSnap() => _lerp = false;

    public void ChangePage(int page) => GoToScreen(page);

    public void GoToScreen(int page)
    {
        if (!_ready || page < 0 || page > LastPage) return;
        if (!_lerp) StartScreenChange();
        StartSnap();
        SetCurrentPage(page);
        _lerp_target = GetPositionforPage(page);
        ScreenChange();
    }

    public void NextScreen()
    {
        if (!_ready) return;
        if (_currentPage < LastPage)
        {
            if (!_lerp) StartScreenChange();
            StartSnap();
            SetCurrentPage(_currentPage + 1);
            _lerp_target = GetPositionforPage(_currentPage);
            ScreenChange();
            OnPageChanged(_currentPage);
        }
        else SnapBackAtTheEnd();
    }

    // At either end a snap already under way is heading for that end page; the nearest page to the
    // content in mid-movement could be the one it is leaving.
    void SnapBackAtTheEnd()
    {
        if (_lerp) OnPageChanged(_currentPage);
        else ScrollToClosestElement();
    }

    public void PreviousScreen()
    {
        if (!_ready) return;
        if (_currentPage > 0)
        {
            if (!_lerp) StartScreenChange();
            StartSnap();
            SetCurrentPage(_currentPage - 1);
            _lerp_target = GetPositionforPage(_currentPage);
            ScreenChange();
            OnPageChanged(_currentPage);
        }
        else SnapBackAtTheEnd();
    }

    // ----- page culling, bullets, buttons -----

    /// <summary>Pages outside a window around the current page are deactivated, those inside activated.</summary>
    protected void UpdateVisible()
    {
        if (!MaskArea.IsAlive() || !_screensContainer.IsAlive() || _childSize <= 0f) return;
        int window = (int)MathF.Ceiling(MaskArea.Width / (_childSize * MathF.Max(0.01f, MaskBuffer)));
        var children = _screensContainer.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.SetActive(Math.Abs(i - _currentPage) <= window);
    }

    protected void ChangeBulletsInfo(int page)
    {
        if (Pagination.IsAlive())
        {
            var bullets = Pagination.Transform.Children;
            for (int i = 0; i < bullets.Count; i++)
            {
                var toggle = bullets[i].SceneObject.GetComponent<Toggle>();
                if (toggle != null) toggle.IsOn = i == page;
            }
        }
        SetButtonInteractable(PrevButton, page > 0);
        SetButtonInteractable(NextButton, page < LastPage);
    }

    static void SetButtonInteractable(SceneObject obj, bool on)
    {
        var b = obj.IsAlive() ? obj.GetComponent<Button>() : null;
        if (b != null) b.Interactable = on;
    }

    // ----- events -----

    protected void ScreenChange()
    {
        if (_suspendEvents) return;
        m_OnSelectionPageChangedEvent.Invoke(_currentPage);
    }

    protected void OnPageChanged(int page)
    {
        if (_suspendEvents) return;
        m_OnPageChangedEvent.Invoke(page);
    }

    protected void StartScreenChange()
    {
        if (_startEventCalled) return;
        _suspendEvents = false;
        _startEventCalled = true;
        _endEventCalled = false;
        m_OnSelectionChangeStartEvent.Invoke();
    }

    protected void EndScreenChange()
    {
        if (_endEventCalled) return;
        _endEventCalled = true;
        _startEventCalled = false;
        _settled = true;
        m_OnSelectionChangeEndEvent.Invoke(_currentPage);
    }

    // ----- dragging -----

    void HandleBeginDrag(PointerEventData data)
    {
        _pointerDown = true;
        _settled = false;
        StartScreenChange();
        _startPosition = ContentPosition;
    }

    void HandleDrag(PointerEventData data)
    {
        StopSnap();
        var canvas = panelDimensions.IsAlive() ? panelDimensions.Canvas : null;
        float scale = canvas.IsAlive() ? canvas.ScaleFactor : 1f;
        OnDragStep(scale > 0f ? data.Delta.X / scale : data.Delta.X);
    }

    void HandleEndDrag(PointerEventData data) => OnRelease();

    /// <summary>One drag step of <paramref name="dx"/> UI units.</summary>
    protected abstract void OnDragStep(float dx);

    /// <summary>The finger that dragged the pages is lifted.</summary>
    protected abstract void OnRelease();

    /// <summary>For the scrollbar companion: a drag of the scrollbar starts or ends.</summary>
    // Holding the scrollbar holds the pages: no snap starts under it.
    internal void ScrollbarDragStarted()
    {
        if (!_ready) return;
        _pointerDown = true;
        StopSnap();
        StartScreenChange();
    }

    internal void ScrollbarDragged()
    {
        if (_ready) SetCurrentPage(GetPageforPosition(ContentPosition));
    }

    internal void ScrollbarReleased()
    {
        if (!_ready) return;
        _pointerDown = false;
        StartSnap();
        GoToScreen(GetPageforPosition(ContentPosition));
    }

    protected float FrameTime => UseTimeScale ? Time.DeltaTime : Time.UnscaledDeltaTime;
}
