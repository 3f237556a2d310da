using Pebblix.Engine.Scenes;
using Pebblix.Engine.Signals;
using Pebblix.Engine.UI;

namespace Pebblix.Game.Core;

/// <summary>
/// The start screen's full-screen tap area: a tap on it asks to start the level. It only gets taps
/// while its image is a touch target, which the game page switches.
/// </summary>
public class DetectTouchToStartGame : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => Signals.Get<GameStartedSignal>().Dispatch();
}
