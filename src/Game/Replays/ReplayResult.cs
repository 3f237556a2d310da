/*
 * Pairs the outcome of a replay just played with the one stored in its file, ready to be printed.
 * The constructor keeps both; the computed properties read the played outcome on access, so its
 * values sit flat at the top level of the JSON while the recorded outcome is nested under
 * "recorded".
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pebblix.Game.Replays;

/// <summary>A replay's outcome beside the recorded one, printed as one JSON line.</summary>
public sealed class ReplayResult
{
    public ReplayResult(ReplayFile file, ReplayOutcome played, string config)
    {
        Level = file.Level;
        Driver = file.Driver;
        // A null config falls back to the one in the file; an empty string is not null and is
        // kept.
        Config = config ?? file.Config;
        Played = played;
        Recorded = file.Outcome;
    }

    [JsonPropertyName("level")] public int Level { get; }
    [JsonPropertyName("driver")] public string Driver { get; }
    [JsonPropertyName("config")] public string Config { get; }
    [JsonPropertyName("outcome")] public string Outcome => Played.Result;
    [JsonPropertyName("totalBalls")] public int TotalBalls => Played.TotalBalls;
    [JsonPropertyName("ballsInBucket")] public int BallsInBucket => Played.BallsInBucket;
    [JsonPropertyName("stars")] public int Stars => Played.Stars;
    [JsonPropertyName("frames")] public int Frames => Played.Frames;
    [JsonPropertyName("recorded")] public ReplayOutcome Recorded { get; }
    /// <summary>Same outcome, balls in the bucket and stars as recorded.</summary>
    [JsonPropertyName("matches")] public bool Matches => Played.SameAs(Recorded);
    /// <summary>
    /// Left out of the JSON because its values already appear through the flat properties.
    /// </summary>
    [JsonIgnore] public ReplayOutcome Played { get; }

    static readonly JsonSerializerOptions Options = new() { WriteIndented = false };
    public string ToJson() => JsonSerializer.Serialize(this, Options);
}
