namespace Pebblix.Engine.Content;

/// <summary>
/// A component that can spot authored mistakes the game survives (a teleport without a partner, a
/// mover without stops). When a template or level file is read, every such component in it is asked
/// once, and each problem becomes a warning naming the file, the object and the component, the way
/// load errors do; the file still loads and the component falls back to something safe at run time.
/// </summary>
public interface IContentCheck
{
    void CheckContent(ContentCheckReport report);
}
