using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;

namespace Pebblix.Game.Misc;

/// <summary>Relays a tap on its UI element to <see cref="OnTouchClicked"/>.</summary>
public class TouchDetector : Component, IPointerClickHandler
{
    public UIEvent OnTouchClicked { get; } = new();

    public void OnPointerClick(PointerEventData eventData) => OnTouchClicked?.Invoke();
}
