namespace Pebblix.Engine.UI;

/// <summary>A touch came down and was lifted on this object without turning into a drag.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
