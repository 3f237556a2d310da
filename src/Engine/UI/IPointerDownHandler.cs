namespace Pebblix.Engine.UI;

/// <summary>A touch came down on this object (or a child without its own handler).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
