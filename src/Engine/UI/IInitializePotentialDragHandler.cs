namespace Pebblix.Engine.UI;

/// <summary>A touch came down where a drag may start (sent before the threshold is passed).</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
