using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pebblix.Game.Sim;

/// <summary>One line of a soak: the run so far (counts), the frames and memory since the last line.</summary>
public sealed class SoakReport
{
    /// <summary>Levels left behind (won, passed over or unbuildable).</summary>
    [JsonPropertyName("levels")] public int Levels { get; set; }
    [JsonPropertyName("wins")] public int Wins { get; set; }
    /// <summary>Stars the wins earned.</summary>
    [JsonPropertyName("stars")] public int Stars { get; set; }
    [JsonPropertyName("losses")] public int Losses { get; set; }
    [JsonPropertyName("timeouts")] public int Timeouts { get; set; }
    /// <summary>Levels the digger could not win, passed over with the debug jump.</summary>
    [JsonPropertyName("skipped")] public int Skipped { get; set; }
    /// <summary>Levels that could not be built (the start screen's tap skipped them).</summary>
    [JsonPropertyName("broken")] public int Broken { get; set; }
    [JsonPropertyName("attempts")] public int Attempts { get; set; }
    /// <summary>Times the hearts ran out and the clock was moved on until one came back.</summary>
    [JsonPropertyName("refills")] public int Refills { get; set; }
    [JsonPropertyName("exceptions")] public int Exceptions { get; set; }
    [JsonPropertyName("frames")] public long Frames { get; set; }
    /// <summary>Frame cost since the last line (over the whole run on the final line).</summary>
    [JsonPropertyName("p50Ms")] public double P50Ms { get; set; }
    [JsonPropertyName("p99Ms")] public double P99Ms { get; set; }
    [JsonPropertyName("managedMB")] public double ManagedMB { get; set; }
    [JsonPropertyName("residentMB")] public double ResidentMB { get; set; }
    /// <summary>Most shape pairs the physics held in one step since the last line, the bodies then, and the level it was in.</summary>
    [JsonPropertyName("peakContacts")] public int PeakContacts { get; set; }
    [JsonPropertyName("peakBodies")] public int PeakBodies { get; set; }
    [JsonPropertyName("peakLevel")] public int PeakLevel { get; set; }
    /// <summary>The level the game is on.</summary>
    [JsonPropertyName("level")] public int Level { get; set; }
    /// <summary>What the save holds: its level, stars and hearts, and the stars it gained during the run.</summary>
    [JsonPropertyName("saveLevel")] public int SaveLevel { get; set; }
    [JsonPropertyName("saveStars")] public int SaveStars { get; set; }
    [JsonPropertyName("saveHearts")] public int SaveHearts { get; set; }
    [JsonPropertyName("starsInSave")] public int StarsInSave { get; set; }
    [JsonPropertyName("final")] public bool Final { get; set; }
    [JsonPropertyName("stuck"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public string Stuck { get; set; }
    [JsonPropertyName("firstException"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public string FirstException { get; set; }

    static readonly JsonSerializerOptions Options = new() { WriteIndented = false };

    public string ToJson() => JsonSerializer.Serialize(this, Options);
}
