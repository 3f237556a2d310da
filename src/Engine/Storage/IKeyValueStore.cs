namespace Pebblix.Engine.Storage;

/// <summary>
/// Persistent integers and strings by key. Every write is durable when the call returns;
/// there is no flush. Reading a key of the other kind returns the default.
/// </summary>
public interface IKeyValueStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>True when what is written now will not outlive the session (the file could not be opened or written).</summary>
    bool LosesWrites => false;
}
