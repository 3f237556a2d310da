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
    public static ILinkOpener LinkOpener { get; set; } = new LoggingLinkOpener();
    /// <summary>Set by the host; closes the window at the end of the frame.</summary>
    public static Action QuitHandler { get; set; } = () => QuitRequested = true;
    public static bool QuitRequested { get; set; }

    /// <summary>The player's full-screen wish; the desktop host applies it (and F11 flips it), so both stay in step.</summary>
    public static bool Fullscreen
    {
        get => _fullscreen;
        set { if (_fullscreen == value) return; _fullscreen = value; FullscreenChanged?.Invoke(value); }
    }
    static bool _fullscreen;
    public static event Action<bool> FullscreenChanged;

    /// <summary>
    /// Opens <paramref name="url"/> through <see cref="LinkOpener"/> when it is an absolute http or https
    /// address; anything else (other schemes, relative paths, spaces, control characters) is refused with
    /// a log line, since the address may come from content or a download. False when refused or failed.
    /// </summary>
    public static bool OpenUrl(string url)
    {
        if (!IsWebAddress(url))
        {
            Logging.Log.Warning($"Refused to open '{url}': only http and https addresses are opened");
            return false;
        }
        try
        {
            LinkOpener?.Open(url);
            return LinkOpener != null;
        }
        catch (Exception e)
        {
            Logging.Log.Warning($"Could not open '{url}': {e.Message}");
            return false;
        }
    }

    public static bool IsWebAddress(string url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > 2048) return false;
        foreach (char c in url) if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;
        return Uri.TryCreate(url, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && !string.IsNullOrEmpty(uri.Host);
    }
    public static void Quit() => QuitHandler();

    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "pebblix");
    }
}
