using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Pebblix.Engine.Input;

namespace Pebblix.Game.Replays;

/// <summary>
/// One recorded attempt: what the game started from (level, its configuration, the seed of the random
/// stream, the clock, the stored values it read, the screen) and the input of every frame; plus the
/// outcome it came to, so a replay can say whether it came to the same. Saved as JSON with a check
/// over its contents, so a damaged file is refused rather than played into a different game.
/// </summary>
public sealed class ReplayFile
{
    public const string FormatName = "pebblix-replay";
    public const int CurrentVersion = 1;
    /// <summary>Recorded files larger than this are not read.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    [JsonPropertyName("format")] public string Format { get; set; } = FormatName;
    [JsonPropertyName("version")] public int Version { get; set; } = CurrentVersion;
    /// <summary>"player" (a person's touches from launch) or "digger" (the built-in digger's touches in an autoplayed level).</summary>
    [JsonPropertyName("driver")] public string Driver { get; set; } = Drivers.Player;
    /// <summary>The scene the attempt started in.</summary>
    [JsonPropertyName("scene")] public string Scene { get; set; }
    [JsonPropertyName("level")] public int Level { get; set; }
    /// <summary>The level's configuration string when it was played.</summary>
    [JsonPropertyName("config")] public string Config { get; set; }
    /// <summary>The level played this session instead of the saved one (--level), or null.</summary>
    [JsonPropertyName("sessionLevel")] public int? SessionLevel { get; set; }
    [JsonPropertyName("seed")] public int Seed { get; set; }
    /// <summary>UTC ticks at the first frame; the clock then moves with game time, 1/60 s a frame.</summary>
    [JsonPropertyName("startTicks")] public long StartTicks { get; set; }
    [JsonPropertyName("frameTime")] public float FrameTime { get; set; } = 1f / 60f;
    [JsonPropertyName("width")] public int Width { get; set; }
    [JsonPropertyName("height")] public int Height { get; set; }
    [JsonPropertyName("ads")] public string Ads { get; set; }
    [JsonPropertyName("consent")] public string Consent { get; set; }
    /// <summary>Every stored value the attempt read, as it was before the attempt touched it (null: there was none).</summary>
    [JsonPropertyName("store")] public SortedDictionary<string, StoredValue> Store { get; set; } = new(StringComparer.Ordinal);
    [JsonPropertyName("outcome")] public ReplayOutcome Outcome { get; set; } = new();
    /// <summary>The input, as runs of identical frames.</summary>
    [JsonPropertyName("input")] public List<FrameRun> Input { get; set; } = new();
    [JsonPropertyName("check")] public string Check { get; set; } = "";

    public static class Drivers
    {
        public const string Player = "player";
        public const string Digger = "digger";
    }

    public sealed class StoredValue
    {
        [JsonPropertyName("i")] public int? Int { get; set; }
        [JsonPropertyName("s")] public string Text { get; set; }
    }

    public sealed class FrameRun
    {
        [JsonPropertyName("n")] public int Count { get; set; } = 1;
        /// <summary>Fingers: [id, x, y] or [id, x, y, 1] when the system took the touch away.</summary>
        [JsonPropertyName("t")] public float[][] Touches { get; set; }
        [JsonPropertyName("m")] public float[] Mouse { get; set; }
        [JsonPropertyName("b")] public int Buttons { get; set; }
        [JsonPropertyName("k")] public int[] Keys { get; set; }
        [JsonPropertyName("s")] public float Scroll { get; set; }
        [JsonPropertyName("w")] public int Width { get; set; }
        [JsonPropertyName("h")] public int Height { get; set; }
    }

    [JsonIgnore] public int FrameCount => Input.Sum(r => r.Count);

    public void SetFrames(IReadOnlyList<InputFrame> frames)
    {
        Input.Clear();
        InputFrame last = null;
        foreach (var f in frames)
        {
            if (last != null && f.Equals(last)) { Input[^1].Count++; continue; }
            last = f;
            Input.Add(new FrameRun
            {
                Touches = f.Pointers.Length == 0 ? null : f.Pointers.Select(p => p.Canceled
                    ? new[] { p.FingerId, p.Position.X, p.Position.Y, 1f }
                    : new[] { p.FingerId, p.Position.X, p.Position.Y }).ToArray(),
                Mouse = f.HasMouse ? new[] { f.MousePosition.X, f.MousePosition.Y } : null,
                Buttons = f.MouseButtons,
                Keys = f.Keys.Length == 0 ? null : f.Keys.Select(k => (int)k).ToArray(),
                Scroll = f.Scroll,
                Width = f.ScreenWidth,
                Height = f.ScreenHeight,
            });
        }
    }

    public List<InputFrame> GetFrames()
    {
        var frames = new List<InputFrame>(FrameCount);
        foreach (var r in Input)
        {
            var f = new InputFrame
            {
                Pointers = r.Touches == null ? Array.Empty<PointerSample>() : r.Touches.Select(t => new PointerSample((int)t[0], new Vector2(t[1], t[2]), t.Length > 3 && t[3] != 0f)).ToArray(),
                HasMouse = r.Mouse != null,
                MousePosition = r.Mouse != null ? new Vector2(r.Mouse[0], r.Mouse[1]) : default,
                MouseButtons = r.Buttons,
                Keys = r.Keys == null ? Array.Empty<Key>() : r.Keys.Select(k => (Key)k).ToArray(),
                Scroll = r.Scroll,
                ScreenWidth = r.Width,
                ScreenHeight = r.Height,
            };
            for (int i = 0; i < r.Count; i++) frames.Add(f);
        }
        return frames;
    }

    static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = false,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    string Body()
    {
        var check = Check;
        Check = "";
        try { return JsonSerializer.Serialize(this, Options); }
        finally { Check = check; }
    }

    static string Hash(string body) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(body))).ToLowerInvariant();

    public string ToJson()
    {
        Check = Hash(Body());
        return JsonSerializer.Serialize(this, Options);
    }

    /// <summary>Writes the file whole or not at all (a temporary file moved into place).</summary>
    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = full + ".tmp";
        File.WriteAllText(tmp, ToJson() + "\n", new UTF8Encoding(false));
        File.Move(tmp, full, overwrite: true);
    }

    /// <summary>Reads a recorded attempt; null with a plain <paramref name="error"/> when it cannot be played.</summary>
    public static ReplayFile Load(string path, out string error)
    {
        error = null;
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { error = $"The replay '{path}' does not exist"; return null; }
            if (info.Length > MaxBytes) { error = $"The replay '{path}' is too large to be a recording ({info.Length} bytes)"; return null; }
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"The replay '{path}' could not be read: {e.Message}";
            return null;
        }
        return Parse(text, path, out error);
    }

    public static ReplayFile Parse(string text, string name, out string error)
    {
        error = null;
        try
        {
            using (var doc = JsonDocument.Parse(text))
            {
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format)
                    || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName)
                {
                    error = $"'{name}' is not a Pebblix replay";
                    return null;
                }
                if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int v))
                {
                    error = $"The replay '{name}' is damaged: it has no format version";
                    return null;
                }
                if (v != CurrentVersion)
                {
                    error = $"The replay '{name}' was recorded in format version {v}; this game plays version {CurrentVersion} only";
                    return null;
                }
            }
            var file = JsonSerializer.Deserialize<ReplayFile>(text, Options);
            if (file == null || file.Input == null || file.Store == null || file.Outcome == null)
            {
                error = $"The replay '{name}' is damaged: parts of it are missing";
                return null;
            }
            if (!string.Equals(file.Check, Hash(file.Body()), StringComparison.Ordinal))
            {
                error = $"The replay '{name}' is damaged: its contents do not match its check";
                return null;
            }
            if (!file.IsSound(out var why))
            {
                error = $"The replay '{name}' is damaged: {why}";
                return null;
            }
            return file;
        }
        catch (JsonException e)
        {
            error = $"The replay '{name}' is damaged: {e.Message}";
            return null;
        }
    }

    // A file with a matching check was written by the game; these guard against one that was not.
    bool IsSound(out string why)
    {
        why = null;
        if (Driver != Drivers.Player && Driver != Drivers.Digger) why = $"unknown driver \"{Driver}\"";
        else if (Driver == Drivers.Player && string.IsNullOrWhiteSpace(Scene)) why = "no scene";
        else if (Level < 0) why = "a negative level";
        else if (MathF.Abs(FrameTime - 1f / 60f) > 1e-6f) why = "a frame time other than 1/60 s";
        else if (Width < 64 || Height < 64 || Width > 16384 || Height > 16384) why = "an impossible screen size";
        else if (Input.Any(r => r == null || r.Count < 1 || r.Width < 0 || r.Height < 0 || r.Mouse is { Length: not 2 }
                 || r.Touches != null && r.Touches.Any(t => t == null || t.Length is < 3 or > 4 || t.Any(float.IsNaN))))
            why = "a frame of input that cannot be read";
        else if ((long)Input.Sum(r => (long)r.Count) > 60L * 60 * 60 * 4) why = "more than four hours of frames";
        return why == null;
    }
}
