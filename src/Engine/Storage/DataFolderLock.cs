namespace Pebblix.Engine.Storage;

/// <summary>
/// One copy of the game per data folder: the first holds an exclusive lock on "pebblix.lock" while it
/// runs; a second finds it taken and must not write the save, or the two would overwrite each other's
/// progress with stale values. The lock goes with the process, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "pebblix.lock";
    FileStream _stream;

    DataFolderLock(FileStream stream) { _stream = stream; }

    /// <summary>
    /// Takes the folder's lock. Null with <paramref name="busy"/> set when another copy holds it; null
    /// without it when the folder cannot hold a lock at all (then the store cannot be written either).
    /// </summary>
    public static DataFolderLock TryTake(string folder, out bool busy)
    {
        busy = false;
        var path = Path.Combine(folder, FileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                stream.SetLength(0);
                var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
                stream.Write(pid, 0, pid.Length);
                stream.Flush();
            }
            catch (IOException) { }
            return new DataFolderLock(stream);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException and not PathTooLongException && File.Exists(path))
        {
            busy = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        try { _stream?.Dispose(); } catch { }
        _stream = null;
    }
}
