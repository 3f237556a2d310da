/*
 * Holds one level's result and converts it both ways: FromJson reads a line of the child's output,
 * ToCsv writes a line of the report. The field defaults describe a run without a result, so
 * LevelReport sets only what it knows when a child fails. FromJson answers null for a line that
 * isn't a JSON object, which lets LevelReport try each output line in turn.
 */
using System.Globalization;
using System.Text.Json;

namespace Pebblix.Game.Sim;

/// <summary>One level of a level report: what the built-in digger made of it.</summary>
public sealed class LevelReportRow
{
    public int Index;
    public string Config = "";
    public int Balls;
    public int InBucket;
    public int Stars;
    public int LostToHazards;
    public int Frames;
    public double P99Ms;
    /// <summary>"win", "fail", "timeout", "no-level", or "crash" when the run printed no result.</summary>
    public string Outcome = "crash";
    public string Error = "";

    /// <summary>The autoplay line's count of balls destroyed by hazards.</summary>
    public const string HazardLossesKey = "ballsDestroyed";

    /// <summary>
    /// Zero balls gives 0 rather than NaN, which would spoil a band's average in Summary.
    /// </summary>
    public double Share => Balls > 0 ? (double)InBucket / Balls : 0;

    /// <summary>
    /// The column order must match ToCsv. Error has no column; Summary prints it.
    /// </summary>
    public const string CsvHeader = "index,config,balls,in_bucket,stars,lost_to_hazards,frames,p99_ms,outcome";

    public string ToCsv() => string.Join(',',
        Index.ToString(CultureInfo.InvariantCulture), Quote(Config), Balls.ToString(CultureInfo.InvariantCulture),
        InBucket.ToString(CultureInfo.InvariantCulture), Stars.ToString(CultureInfo.InvariantCulture),
        LostToHazards.ToString(CultureInfo.InvariantCulture), Frames.ToString(CultureInfo.InvariantCulture),
        P99Ms.ToString("0.000", CultureInfo.InvariantCulture), Quote(Outcome));

    /// <summary>
    /// Quotes inside are doubled and the field wrapped only when needed: a,"b" becomes "a,""b""".
    /// </summary>
    static string Quote(string s) =>
        s.IndexOfAny(new[] { ',', '"', '\n', '\r' }) >= 0 ? "\"" + s.Replace("\"", "\"\"") + "\"" : s;

    /// <summary>Reads the autoplay JSON line of level <paramref name="index"/>; null when it is not one.</summary>
    public static LevelReportRow FromJson(int index, string line)
    {
        // Skips plain log lines without the cost of an exception, and ensures the parsed root is
        // an object, which TryGetProperty requires.
        if (string.IsNullOrWhiteSpace(line) || line.TrimStart()[0] != '{') return null;
        try
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            var row = new LevelReportRow { Index = index };
            row.Config = Str(r, "config") ?? "";
            row.Balls = Int(r, "totalBalls");
            row.InBucket = Int(r, "ballsInBucket");
            row.Stars = Int(r, "stars");
            row.LostToHazards = Int(r, HazardLossesKey);
            row.Frames = Int(r, "frames");
            row.P99Ms = r.TryGetProperty("p99Ms", out var p) && p.ValueKind == JsonValueKind.Number ? p.GetDouble() : 0;
            // A result line without an outcome reads as "timeout", unlike the "crash" default for
            // no line.
            row.Outcome = Str(r, "outcome") ?? "timeout";
            return row;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// A missing, non-numeric, fractional or out-of-range value reads as 0.
    /// </summary>
    static int Int(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : 0;

    static string Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
