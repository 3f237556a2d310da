using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Storage;

namespace Pebblix.Engine.Logging;

/// <summary>
/// What an error nothing else caught leaves behind: a text file in the data folder's logs with the time,
/// the version, the error with its stack and the last log lines, and the plain words that tell the player
/// where it is.
/// </summary>
public static class CrashReport
{
    public const string FilePrefix = "crash-";
    public const string PlayerMessageFormat = "{0} stopped because of an error. A report was written to {1}. Your progress up to now is saved; start the game again to go on.";
    public const string PlayerMessageNoFileFormat = "{0} stopped because of an error, and no report could be written ({1}). Your progress up to now is saved; start the game again to go on.";

    /// <summary>Writes the report for <paramref name="error"/>; returns its path, or null (with <paramref name="failure"/>) when no file could be written.</summary>
    public static string Write(Exception error, IReadOnlyList<string> lastLines, out string failure, DateTime? utcNow = null)
    {
        failure = null;
        var now = (utcNow ?? DateTime.UtcNow).ToUniversalTime();
        var text = Format(error, lastLines, now);
        var name = FilePrefix + now.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(DataPaths.LogDirectory);
            // Two crashes in one second (a relaunch loop) keep both reports.
            var path = Path.Combine(DataPaths.LogDirectory, name + ".txt");
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(DataPaths.LogDirectory, $"{name}-{n}.txt");
            File.WriteAllText(path, text, new UTF8Encoding(false));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            failure = e.Message;
            return null;
        }
    }

    public static string Format(Exception error, IReadOnlyList<string> lastLines, DateTime utcNow)
    {
        var b = new StringBuilder();
        b.Append(App.ProductName).Append(" crash report\n");
        b.Append("time: ").Append(utcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)).Append('\n');
        b.Append("version: ").Append(App.Version).Append('\n');
        b.Append("runtime: ").Append(RuntimeInformation.FrameworkDescription).Append(" on ").Append(RuntimeInformation.OSDescription).Append('\n');
        b.Append("data: ").Append(App.DataDirectory).Append('\n');
        b.Append("\nerror:\n").Append(error?.ToString() ?? "(none)").Append('\n');
        b.Append("\nlast log lines:\n");
        if (lastLines != null) foreach (var l in lastLines) b.Append(l).Append('\n');
        return b.ToString();
    }

    /// <summary>The one line the player reads, in the window and on standard error.</summary>
    public static string PlayerMessage(string reportPath, string failure)
        => reportPath != null
            ? string.Format(CultureInfo.InvariantCulture, PlayerMessageFormat, App.ProductName, reportPath)
            : string.Format(CultureInfo.InvariantCulture, PlayerMessageNoFileFormat, App.ProductName, failure);
}
