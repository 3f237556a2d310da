using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Content;

namespace Pebblix.Game.Misc;

/// <summary>On large screens renders at most <see cref="maxWidth"/> pixels wide, keeping the screen's shape.</summary>
public class ResolutionChanger : Component
{
    [Range(1, 16384)] public int maxWidth = 540;
    public bool active;

    protected override void Start()
    {
        if (!active || Screen.Width <= maxWidth) return;
        int width = Screen.Width, height = Screen.Height;
        Log.Info("Changing resolution");
        Log.Info("Device width: " + width + " device height: " + height);
        Screen.SetResolution(maxWidth, (int)((long)height * maxWidth / width), true);
    }
}
