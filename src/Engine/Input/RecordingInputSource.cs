namespace Pebblix.Engine.Input;

/// <summary>Passes another source's input on unchanged and keeps every frame of it, as the input system saw it.</summary>
public sealed class RecordingInputSource : IInputSource
{
    readonly List<InputFrame> _frames = new();

    public RecordingInputSource(IInputSource inner) { Inner = inner; }

    public IInputSource Inner { get; }
    /// <summary>Cleared to stop keeping frames (the input still passes through).</summary>
    public bool Recording { get; set; } = true;
    public IReadOnlyList<InputFrame> Frames => _frames;

    public void Poll(InputSnapshot snapshot)
    {
        Inner?.Poll(snapshot);
        if (Recording) _frames.Add(InputFrame.From(snapshot));
    }
}
