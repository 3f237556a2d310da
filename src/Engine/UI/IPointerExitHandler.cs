namespace Pebblix.Engine.UI;

/// <summary>A touch left this object and its children (or was lifted).</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
