using System.Text.Json.Serialization;

namespace Pebblix.Game.Replays;

/// <summary>What an attempt came to: the level's balls, those in the bucket, the stars, and the frame it ended on.</summary>
public sealed class ReplayOutcome
{
    /// <summary>"win", "fail", or "unfinished" (the game closed first).</summary>
    [JsonPropertyName("outcome")] public string Result { get; set; } = "unfinished";
    [JsonPropertyName("totalBalls")] public int TotalBalls { get; set; }
    [JsonPropertyName("ballsInBucket")] public int BallsInBucket { get; set; }
    [JsonPropertyName("stars")] public int Stars { get; set; }
    /// <summary>Frames from the first one to the one the outcome was known on.</summary>
    [JsonPropertyName("frames")] public int Frames { get; set; }

    public bool SameAs(ReplayOutcome o) => o != null && Result == o.Result && BallsInBucket == o.BallsInBucket && Stars == o.Stars && TotalBalls == o.TotalBalls;
}
