namespace Pebblix.Desktop.Hosting;

/// <summary>Frame times collected during a run, summarised at exit for --stats.</summary>
internal sealed class FrameStats
{
    readonly List<double> _frame = new(), _update = new(), _draw = new();

    /// <summary>Frames to leave out at the start (loading, first uploads).</summary>
    public int Warmup { get; init; } = 30;
    int _seen;

    public void Add(double frameMs, double updateMs, double drawMs)
    {
        if (_seen++ < Warmup) return;
        _frame.Add(frameMs); _update.Add(updateMs); _draw.Add(drawMs);
    }

    public string Summary(bool windowed)
    {
        if (_frame.Count == 0) return "stats: not enough frames";
        static (double avg, double p99, double max) Of(List<double> v)
        {
            var s = v.OrderBy(x => x).ToArray();
            int idx = Math.Clamp((int)Math.Ceiling(s.Length * 0.99) - 1, 0, s.Length - 1);
            return (s.Average(), s[idx], s[^1]);
        }
        var f = Of(_frame); var u = Of(_update); var d = Of(_draw);
        var lines = new List<string>
        {
            $"stats: {_frame.Count} frames (after {Warmup} warm-up frames)",
            $"stats: frame  avg {f.avg:0.00} ms  p99 {f.p99:0.00} ms  max {f.max:0.00} ms  ({1000.0 / f.avg:0.0} fps)",
            $"stats: update avg {u.avg:0.00} ms  p99 {u.p99:0.00} ms",
        };
        if (windowed) lines.Add($"stats: draw   avg {d.avg:0.00} ms  p99 {d.p99:0.00} ms (CPU side, up to the buffer swap)");
        return string.Join(Environment.NewLine, lines);
    }
}
