namespace Pebblix.Engine.Hosting;

/// <summary>Opens a web address outside the game (the desktop's browser). Given only addresses already checked by <see cref="App.OpenUrl"/>.</summary>
public interface ILinkOpener
{
    void Open(string url);
}
