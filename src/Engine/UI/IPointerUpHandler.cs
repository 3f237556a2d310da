namespace Pebblix.Engine.UI;

/// <summary>The touch that came down here was lifted (wherever it is now).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
