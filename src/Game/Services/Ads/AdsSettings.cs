using System.Text.RegularExpressions;
using Pebblix.Engine.Content;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Services.Ads;

/// <summary>
/// Advertising configuration, read once from content ("services/AdsSettings"): the application key and
/// how the local stand-ins behave. The key may come from the environment instead (PEBBLIX_ADS_APP_KEY);
/// it is handed to the services and never written to the log.
/// </summary>
public class AdsSettings : Component
{
    public const string TemplatePath = "services/AdsSettings";
    public const string AppKeyVariable = "PEBBLIX_ADS_APP_KEY";

    public string appKey = "";
    public AdServiceMode adMode = AdServiceMode.Normal;
    public ConsentServiceMode consentMode = ConsentServiceMode.Normal;
    [Range(0, 600)] public float loadSeconds = 0.4f;
    [Range(0, 600)] public float slowLoadSeconds = 6f;
    [Range(0, 600)] public float retrySeconds = 4f;
    [Range(0, 600)] public float videoSeconds = 5f;

    /// <summary>Set from the command line; wins over the content file.</summary>
    public static AdServiceMode? AdModeOverride { get; set; }
    public static ConsentServiceMode? ConsentModeOverride { get; set; }

    static AdsSettings _current;

    static AdsSettings()
    {
        EngineRuntime.Resetting += () => _current = null;
    }

    /// <summary>The settings in force; built-in defaults (and a warning) when the file can't be read.</summary>
    public static AdsSettings Current
    {
        get
        {
            if (_current != null) return _current;
            if (!Templates.TryLoad<AdsSettings>(TemplatePath, out var loaded, out var error))
            {
                Log.Warning("Advertising settings couldn't be read, using defaults: " + error);
                loaded = new AdsSettings();
            }
            _current = loaded;
            return _current;
        }
        set => _current = value;
    }

    public AdServiceMode AdMode => AdModeOverride ?? adMode;
    public ConsentServiceMode ConsentMode => ConsentModeOverride ?? consentMode;

    static readonly Regex KeyForm = new("^[0-9a-f]{48}$", RegexOptions.CultureInvariant);

    /// <summary>The application key: from the environment when set, else from content; checked for its form.</summary>
    public string AppKey
    {
        get
        {
            var fromEnv = Environment.GetEnvironmentVariable(AppKeyVariable);
            var key = string.IsNullOrEmpty(fromEnv) ? appKey ?? "" : fromEnv.Trim();
            if (!IsWellFormedKey(key)) Log.Warning("The advertising application key is not 48 lowercase hexadecimal characters; ads may not work");
            return key;
        }
    }

    public static bool IsWellFormedKey(string key) => key != null && KeyForm.IsMatch(key);

    public static bool TryParseAdMode(string text, out AdServiceMode mode) => Enum.TryParse(text, true, out mode) && Enum.IsDefined(mode);
    public static bool TryParseConsentMode(string text, out ConsentServiceMode mode) => Enum.TryParse(text, true, out mode) && Enum.IsDefined(mode);
}
