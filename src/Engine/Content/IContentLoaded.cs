namespace Pebblix.Engine.Content;

/// <summary>
/// A component that completes itself from its own tree once a content file that declares it, or sets
/// overrides on it, is read (after every field and override of the file, before its required references
/// are checked), so that what every file would repeat is found or made once in code. Called again for a
/// file that overrides it, so it must give the same result when called twice.
/// </summary>
public interface IContentLoaded
{
    void OnContentLoaded();
}
