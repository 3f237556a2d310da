namespace Pebblix.Engine.Hosting;

/// <summary>The opener of hosts without a browser (tests, headless runs): it writes the address to the log.</summary>
public sealed class LoggingLinkOpener : ILinkOpener
{
    public void Open(string url) => Logging.Log.Info("Open URL: " + url);
}
