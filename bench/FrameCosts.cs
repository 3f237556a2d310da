namespace Pebblix.Bench;

/// <summary>The frame-cost figures the frame-timing benchmarks print: p50, p99 and worst of sorted frame times.</summary>
static class FrameCosts
{
    public static double Percentile(double[] sorted, double q) =>
        sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>"p50 … ms, p99 … ms, worst … ms" of <paramref name="sorted"/> (ascending).</summary>
    public static string Summary(double[] sorted) =>
        $"p50 {Percentile(sorted, 0.5):0.000} ms, p99 {Percentile(sorted, 0.99):0.000} ms, worst {sorted[^1]:0.000} ms";

    /// <summary>The frames of the last <paramref name="measured"/> runs (the earlier ones are jitting and warm-up), sorted.</summary>
    public static double[] Measured(IReadOnlyList<double[]> runs, int measured) =>
        runs.Skip(Math.Max(0, runs.Count - measured)).SelectMany(r => r).OrderBy(x => x).ToArray();
}
