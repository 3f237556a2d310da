namespace Pebblix.Engine.Audio;

/// <summary>
/// Named clips made on first use: the game registers how to make each sound once at start-up
/// (<c>SoundLibrary.Register("ui/click", () => ...)</c>) and asks by name wherever it plays one.
/// Names without a registration are looked up as WAV files under content/sounds ("ui/click" is
/// content/sounds/ui/click.wav). Registrations outlive engine resets; made clips are kept.
/// </summary>
public static class SoundLibrary
{
    static readonly Dictionary<string, Func<AudioClip>> _makers = new();
    static readonly Dictionary<string, AudioClip> _made = new();
    static readonly HashSet<string> _reported = new();
    static readonly object _gate = new();

    public static void Register(string name, Func<AudioClip> make)
    {
        if (string.IsNullOrEmpty(name) || make == null) return;
        lock (_gate)
        {
            _makers[name] = make;
            _made.Remove(name);
        }
    }

    public static bool Exists(string name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        lock (_gate) if (_makers.ContainsKey(name)) return true;
        return FileFor(name) != null;
    }

    public static IReadOnlyCollection<string> Names { get { lock (_gate) return _makers.Keys.ToArray(); } }

    /// <summary>The clip named <paramref name="name"/>; null (with one warning) when nobody made it and no file has it.</summary>
    public static AudioClip Get(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        Func<AudioClip> make;
        lock (_gate)
        {
            if (_made.TryGetValue(name, out var clip)) return clip;
            _makers.TryGetValue(name, out make);
        }
        AudioClip made = null;
        if (make != null)
        {
            try { made = make(); }
            catch (Exception e) { Logging.Log.Error($"Sound '{name}' could not be made: {e.Message}"); }
        }
        else
        {
            var file = FileFor(name);
            if (file != null) made = WavFile.TryRead(file, name);
        }
        lock (_gate)
        {
            // The background maker and a frame may both have made it: every caller gets the first one.
            if (_made.TryGetValue(name, out var first)) return first;
            if (made != null) { _made[name] = made; return made; }
            if (_reported.Add(name)) Logging.Log.Warning($"No sound named '{name}'");
        }
        return null;
    }

    /// <summary>The clip named <paramref name="name"/> if it has been made already; never makes one.</summary>
    public static bool TryGetMade(string name, out AudioClip clip)
    {
        clip = null;
        if (string.IsNullOrEmpty(name)) return false;
        lock (_gate) return _made.TryGetValue(name, out clip);
    }

    static volatile bool _makingInBackground;

    /// <summary>True while <see cref="MakeAllInBackground"/> is still making clips.</summary>
    public static bool MakingInBackground => _makingInBackground;

    /// <summary>
    /// Makes every registered clip not made yet on a background thread, <paramref name="first"/> first.
    /// Synthesising the music alone takes tens of milliseconds: made at start-up on the side, it is not
    /// made in the frame that builds the first level, nor a sound in the first frame that plays it.
    /// A frame that asks for a clip still being made makes it itself, as before.
    /// </summary>
    public static void MakeAllInBackground(params string[] first)
    {
        string[] names;
        lock (_gate)
        {
            if (_makingInBackground) return;
            names = (first ?? Array.Empty<string>()).Where(_makers.ContainsKey)
                .Concat(_makers.Keys.Where(n => !_made.ContainsKey(n))).Distinct().ToArray();
            if (names.Length == 0) return;
            _makingInBackground = true;
        }
        var thread = new Thread(() =>
        {
            try { foreach (var name in names) Get(name); }
            catch (Exception e) { Logging.Log.Warning($"Making the sounds in the background stopped: {e.Message}"); }
            finally { _makingInBackground = false; }
        }) { IsBackground = true, Name = "Sound maker", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    static string FileFor(string name)
    {
        try { return Content.ContentSystem.FindFile("sounds/" + name, ".wav"); }
        catch (Exception) { return null; }
    }
}
