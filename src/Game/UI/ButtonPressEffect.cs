using Pebblix.Engine.Content;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;

namespace Pebblix.Game.UI;

/// <summary>
/// What a pressed button shows besides shrinking: an overlay image (a soft darkening or a rim light)
/// that is visible exactly while this component is enabled. <see cref="ButtonAnim"/> switches it.
/// </summary>
public class ButtonPressEffect : Component
{
    [Required] public Graphic overlay;

    protected override void OnEnable() => Show(true);
    protected override void OnDisable() => Show(false);

    void Show(bool on) => overlay.Enabled = on;
}
