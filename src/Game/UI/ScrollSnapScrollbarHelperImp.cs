using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;

namespace Pebblix.Game.UI;

/// <summary>
/// Sits on the pages' scrollbar: while the scrollbar is held the snapping waits and the current page
/// follows the content; letting go snaps to that page.
/// </summary>
public class ScrollSnapScrollbarHelperImp : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The page scroller this scrollbar serves.</summary>
    public ScrollSnapBaseImp ss;

    public void OnPointerDown(PointerEventData eventData) => OnScrollBarDown();
    public void OnBeginDrag(PointerEventData eventData) => OnScrollBarDown();
    public void OnDrag(PointerEventData eventData) { if (ss.IsAlive()) ss.ScrollbarDragged(); }
    public void OnPointerUp(PointerEventData eventData) => OnScrollBarUp();
    public void OnEndDrag(PointerEventData eventData) => OnScrollBarUp();

    void OnScrollBarDown() { if (ss.IsAlive()) ss.ScrollbarDragStarted(); }
    void OnScrollBarUp() { if (ss.IsAlive()) ss.ScrollbarReleased(); }
}
