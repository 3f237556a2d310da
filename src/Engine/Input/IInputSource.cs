namespace Pebblix.Engine.Input;

/// <summary>
/// Where input comes from: the window on the desktop, a script in tests. Polled once at the start of every
/// frame; fill <paramref name="snapshot"/> (already cleared) with what is held down right now.
/// </summary>
public interface IInputSource
{
    void Poll(InputSnapshot snapshot);
}
