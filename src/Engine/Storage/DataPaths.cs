/*
 * Builds each path from App.DataDirectory on every read, so a change of that directory shows at
 * the next read; it only forms strings and creates no file or folder.
 */
using Pebblix.Engine.Hosting;

namespace Pebblix.Engine.Storage;

/// <summary>Where the files the game keeps between runs live, all under <see cref="App.DataDirectory"/>.</summary>
public static class DataPaths
{
    public const string StoreFileName = "pebblix.db";
    public const string LogFileName = "pebblix.log";
    public const string AnalyticsFileName = "analytics.jsonl";

    public static string StoreFile => Path.Combine(App.DataDirectory, StoreFileName);
    public static string LogDirectory => Path.Combine(App.DataDirectory, "logs");
    public static string LogFile => Path.Combine(LogDirectory, LogFileName);
    public static string AnalyticsFile => Path.Combine(App.DataDirectory, AnalyticsFileName);
}
