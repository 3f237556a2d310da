namespace Pebblix.Engine.Content;

/// <summary>
/// A component that completes itself from its own tree once a content file that declares it is read
/// (after every field and override of the file, before its required references are checked), so that
/// what every file would repeat is found once in code. Only what is still unset should be filled.
/// </summary>
public interface IContentLoaded
{
    void OnContentLoaded();
}
