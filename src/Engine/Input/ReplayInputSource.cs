using Pebblix.Engine.Hosting;

namespace Pebblix.Engine.Input;

/// <summary>
/// Plays recorded frames back, one a poll, and puts the screen at the size each was recorded at (the
/// touches are pixels of that screen). After the last frame nothing is held.
/// </summary>
public sealed class ReplayInputSource : IInputSource
{
    readonly IReadOnlyList<InputFrame> _frames;

    public ReplayInputSource(IReadOnlyList<InputFrame> frames) { _frames = frames ?? Array.Empty<InputFrame>(); }

    /// <summary>Frames handed out so far.</summary>
    public int Position { get; private set; }
    public bool Finished => Position >= _frames.Count;

    /// <summary>The screen size of the next frame (the last one's once finished); 0 x 0 when there are none.</summary>
    public (int Width, int Height) NextScreen
    {
        get
        {
            if (_frames.Count == 0) return (0, 0);
            var f = _frames[Math.Min(Position, _frames.Count - 1)];
            return (f.ScreenWidth, f.ScreenHeight);
        }
    }

    public void Poll(InputSnapshot snapshot)
    {
        if (Position >= _frames.Count) { Position++; return; }
        var f = _frames[Position++];
        if (f.ScreenWidth > 0 && f.ScreenHeight > 0 && (Screen.Width != f.ScreenWidth || Screen.Height != f.ScreenHeight))
            Screen.Set(f.ScreenWidth, f.ScreenHeight);
        f.ApplyTo(snapshot);
    }
}
