namespace Pebblix.Engine.Hosting;

/// <summary>App-wide settings and the few calls the game makes to its host.</summary>
public static class App
{
    public static string Version { get; set; } = "1.0.0";
    public static string ProductName { get; set; } = "Pebblix";
    /// <summary>Development builds show debug tools.</summary>
    public static bool IsDevelopmentBuild { get; set; }
    /// <summary>Where the store, the logs and the analytics file live.</summary>
    public static string DataDirectory { get; set; } = DefaultDataDirectory();
    public static int QualityLevel { get; set; } = 2;
    /// <summary>The device the game runs on; the desktop build unless a host says otherwise.</summary>
    public static RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    /// <summary>Set by the host; opens a link in the user's browser.</summary>
    public static Action<string> UrlOpener { get; set; } = url => Logging.Log.Info("Open URL: " + url);
    /// <summary>Set by the host; closes the window at the end of the frame.</summary>
    public static Action QuitHandler { get; set; } = () => QuitRequested = true;
    public static bool QuitRequested { get; set; }

    public static void OpenUrl(string url) => UrlOpener(url);
    public static void Quit() => QuitHandler();

    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "pebblix");
    }
}
