namespace Pebblix.Engine.Hosting;

/// <summary>The kind of device the game runs on.</summary>
public enum RuntimePlatform
{
    Desktop,
    IPhonePlayer,
    Android,
}
