namespace Pebblix.Engine.UI;

/// <summary>A touch moved onto this object or a child.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
