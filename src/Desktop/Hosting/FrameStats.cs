using Pebblix.Engine.Frames;

namespace Pebblix.Desktop.Hosting;

/// <summary>Frame times collected during a run, summarised at exit for --stats; fixed space however long the run.</summary>
internal sealed class FrameStats
{
    readonly TimeHistogram _frame = new(), _update = new(), _draw = new();

    /// <summary>Frames to leave out at the start (loading, first uploads).</summary>
    public int Warmup { get; init; } = 30;
    int _seen;

    const int FirstFrames = 6;
    readonly List<(double update, double draw)> _first = new(FirstFrames);

    /// <summary>The first frames' update and draw, kept as they are: the level is built and first drawn there.</summary>
    public void NoteFirst(double updateMs, double drawMs)
    {
        _noted++;
        if (_first.Count < FirstFrames) _first.Add((updateMs, drawMs));
        if (updateMs > _longest.update) _longest = (updateMs, drawMs, _noted);
    }

    // The frame whose update took longest (a level build), with its draw, warm-up frames included.
    (double update, double draw, int frame) _longest;
    int _noted;

    public void Add(double frameMs, double updateMs, double drawMs)
    {
        if (_seen < Warmup) { _seen++; return; }
        _frame.Add(frameMs); _update.Add(updateMs); _draw.Add(drawMs);
    }

    public string Summary(bool windowed)
    {
        if (_frame.Count == 0) return "stats: not enough frames";
        var f = _frame; var u = _update; var d = _draw;
        var lines = new List<string>
        {
            $"stats: {f.Count} frames (after {Warmup} warm-up frames)",
            $"stats: frame  avg {f.Average:0.00} ms  p99 {f.Percentile(0.99):0.00} ms  max {f.Max:0.00} ms  ({1000.0 / Math.Max(1e-9, f.Average):0.0} fps)",
            $"stats: update avg {u.Average:0.00} ms  p99 {u.Percentile(0.99):0.00} ms",
        };
        if (windowed) lines.Add($"stats: draw   avg {d.Average:0.00} ms  p99 {d.Percentile(0.99):0.00} ms (CPU side, up to the buffer swap)");
        if (_first.Count > 0)
            lines.Add("stats: first frames, update" + (windowed ? " + draw" : "") + " ms: " +
                      string.Join("  ", _first.Select(x => windowed ? $"{x.update:0.0} + {x.draw:0.0}" : $"{x.update:0.0}")));
        if (_longest.frame > 0)
            lines.Add($"stats: longest update {_longest.update:0.0} ms in frame {_longest.frame}" + (windowed ? $", its draw {_longest.draw:0.0} ms" : ""));
        return string.Join(Environment.NewLine, lines);
    }
}
