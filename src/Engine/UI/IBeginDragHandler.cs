namespace Pebblix.Engine.UI;

/// <summary>A touch moved past the drag threshold after coming down here.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
