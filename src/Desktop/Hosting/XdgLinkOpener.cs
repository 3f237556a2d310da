using System.Diagnostics;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;

namespace Pebblix.Desktop.Hosting;

/// <summary>
/// Opens web addresses with the desktop's opener (xdg-open). Started directly, without a shell, with
/// the address as its one argument, so nothing in it is ever read as a command.
/// </summary>
internal sealed class XdgLinkOpener : ILinkOpener
{
    public const string Program = "xdg-open";

    public void Open(string url)
    {
        var info = CreateStartInfo(url);
        using var process = Process.Start(info);
        Log.Info($"Opened {url} with {Program}");
    }

    public static ProcessStartInfo CreateStartInfo(string url)
    {
        var info = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(url);
        return info;
    }
}
