using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;

namespace Pebblix.Desktop.Sandbox;

/// <summary>A pie that fills up to the ground's next change of shape.</summary>
internal sealed class SandboxTimer : Component
{
    public Image Pie;
    public SandboxGround Ground;

    protected override void LateUpdate()
    {
        if (Pie == null || Ground == null) return;
        Pie.FillAmount = Ground.Progress;
    }
}
