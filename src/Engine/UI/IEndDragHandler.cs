namespace Pebblix.Engine.UI;

/// <summary>A dragging touch was lifted.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
