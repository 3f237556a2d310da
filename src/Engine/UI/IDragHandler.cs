namespace Pebblix.Engine.UI;

/// <summary>A dragging touch moved.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
