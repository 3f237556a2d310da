using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pebblix.Game.Sim;

/// <summary>What one autoplayed level came to, printed as one JSON line.</summary>
public sealed class AutoplayResult
{
    [JsonPropertyName("level")] public int Level { get; set; }
    [JsonPropertyName("config")] public string Config { get; set; }
    [JsonPropertyName("totalBalls")] public int TotalBalls { get; set; }
    [JsonPropertyName("ballsInBucket")] public int BallsInBucket { get; set; }
    [JsonPropertyName("stars")] public int Stars { get; set; }
    /// <summary>"win", "fail", "timeout" (no outcome within the frame limit) or "no-level".</summary>
    [JsonPropertyName("outcome")] public string Outcome { get; set; } = "timeout";
    /// <summary>Balls that hazards took out of play.</summary>
    [JsonPropertyName("ballsDestroyed")] public int BallsDestroyed { get; set; }
    [JsonPropertyName("frames")] public int Frames { get; set; }
    [JsonPropertyName("p50Ms")] public double P50Ms { get; set; }
    [JsonPropertyName("p99Ms")] public double P99Ms { get; set; }
    /// <summary>The frame that builds the level (the longest frame when none is known).</summary>
    [JsonPropertyName("buildMs")] public double BuildMs { get; set; }
    /// <summary>The longest of the frames after the build that are still behind the fade: the digging warm-up and the collection of what the build made.</summary>
    [JsonPropertyName("coverMs")] public double CoverMs { get; set; }
    /// <summary>99th percentile of the two seconds (120 frames) after those, where code not yet optimised shows.</summary>
    [JsonPropertyName("startP99Ms")] public double StartP99Ms { get; set; }

    static readonly JsonSerializerOptions Options = new() { WriteIndented = false };

    public string ToJson() => JsonSerializer.Serialize(this, Options);
}
