using System.Globalization;
using Microsoft.Data.Sqlite;
using Pebblix.Engine.Clock;
using Pebblix.Engine.Logging;

namespace Pebblix.Engine.Storage;

/// <summary>
/// The player's progress on disk: one SQLite file, one row per key (integer or string).
///
/// Durability: the database runs in WAL mode with synchronous=FULL and every write is its own
/// transaction, so a write is on disk when the call returns and a process killed at any point leaves
/// every completed write readable. There is no flush.
///
/// Reads are served from an in-process copy of the table, loaded at open and updated after each write,
/// because the game reads its values many times a frame. That copy assumes this instance is the only
/// writer of the file while it is open (one game process).
///
/// A file that is not a readable store (garbage, truncated, malformed) is renamed to
/// "&lt;file&gt;.corrupt-yyyyMMddTHHmmss" with a warning and a fresh store is created. When the disk
/// cannot be used at all the store keeps working in memory and says so in the log.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    const int KindInt = 0;
    const int KindString = 1;
    const int SqliteCorrupt = 11;
    const int SqliteNotADatabase = 26;

    readonly struct Entry
    {
        public readonly bool IsString;
        public readonly int Int;
        public readonly string Str;
        public Entry(int value) { IsString = false; Int = value; Str = null; }
        public Entry(string value) { IsString = true; Int = 0; Str = value; }
    }

    readonly object _gate = new();
    readonly Dictionary<string, Entry> _cache = new(StringComparer.Ordinal);
    SqliteConnection _connection;
    SqliteCommand _upsert, _delete, _deleteAll;
    SqliteParameter _upsertKey, _upsertKind, _upsertValue, _deleteKey;
    bool _disposed;

    /// <summary>The store file in the app's data directory.</summary>
    public SqliteKeyValueStore() : this(DataPaths.StoreFile) { }

    public SqliteKeyValueStore(string path) : this(path, readOnly: false) { }

    /// <summary>With <paramref name="readOnly"/>, only reads the saved values (another copy of the game owns the file).</summary>
    public SqliteKeyValueStore(string path, bool readOnly)
    {
        if (string.IsNullOrWhiteSpace(path)) path = DataPaths.StoreFile;
        FilePath = Path.GetFullPath(path);
        if (!readOnly) { Open(); return; }
        IsReadOnly = File.Exists(FilePath) && LoadReadOnly();
        Log.Warning($"Store: {FilePath} is only read this session ({_cache.Count} values); progress will not be saved");
    }

    public string FilePath { get; }
    /// <summary>False when the file could not be used and values live only in memory this session.</summary>
    public bool IsPersistent => _connection != null;
    /// <summary>Where a damaged store file was moved at open, or null.</summary>
    public string MovedAsidePath { get; private set; }
    /// <summary>A write failed this session (disk full, folder made read-only, file gone).</summary>
    public bool WriteFailed { get; private set; }
    public bool LosesWrites => !IsPersistent || WriteFailed;
    public int Count { get { lock (_gate) return _cache.Count; } }

    // ----- reads (from the in-process copy) -----

    public bool HasKey(string key)
    {
        if (key == null) return false;
        lock (_gate)
        {
            ThrowIfDisposed();
            return _cache.ContainsKey(key);
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (key == null) return defaultValue;
        lock (_gate)
        {
            ThrowIfDisposed();
            return _cache.TryGetValue(key, out var e) && !e.IsString ? e.Int : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (key == null) return defaultValue;
        lock (_gate)
        {
            ThrowIfDisposed();
            return _cache.TryGetValue(key, out var e) && e.IsString ? e.Str : defaultValue;
        }
    }

    // ----- writes (disk first, then the copy) -----

    public void SetInt(string key, int value)
    {
        if (key == null) { Log.Error("Store: SetInt called with a null key"); return; }
        lock (_gate)
        {
            ThrowIfDisposed();
            Upsert(key, KindInt, value);
            _cache[key] = new Entry(value);
        }
    }

    public void SetString(string key, string value)
    {
        if (key == null) { Log.Error("Store: SetString called with a null key"); return; }
        value ??= "";
        lock (_gate)
        {
            ThrowIfDisposed();
            Upsert(key, KindString, value);
            _cache[key] = new Entry(value);
        }
    }

    public void DeleteKey(string key)
    {
        if (key == null) return;
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_connection != null)
            {
                try
                {
                    _deleteKey.Value = key;
                    _delete.ExecuteNonQuery();
                }
                catch (Exception e) { WriteFailed = true; Log.Error($"Store: could not delete key \"{key}\" from {FilePath}: {e.Message}"); }
            }
            _cache.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_connection != null)
            {
                try { _deleteAll.ExecuteNonQuery(); }
                catch (Exception e) { WriteFailed = true; Log.Error($"Store: could not delete all keys from {FilePath}: {e.Message}"); }
            }
            _cache.Clear();
        }
    }

    // A failed write still updates the in-memory copy: the session stays consistent even when the disk
    // is full or gone, and the error is in the log.
    void Upsert(string key, int kind, object value)
    {
        if (_connection == null) return;
        EnsureFileStillThere();
        if (_connection == null) return;
        try
        {
            _upsertKey.Value = key;
            _upsertKind.Value = kind;
            _upsertValue.Value = value;
            _upsert.ExecuteNonQuery();
        }
        catch (Exception e)
        {
            WriteFailed = true;
            Log.Error($"Store: could not write key \"{key}\" to {FilePath}: {e.Message}");
        }
    }

    long _nextPresenceCheck;
    (long Device, long Inode)? _identity;
    // This session's mark in the file's header, and the file's size and write time as this store last
    // left it: a file written over in place keeps its inode but not these.
    int _mark;
    (long Length, DateTime Written)? _lastSeen;
    const long CheckpointWalBytes = 4 << 20;

    /// <summary>The store file was found deleted, replaced or written over while the game ran and was written anew this session.</summary>
    public bool WasRecreated { get; private set; }
    /// <summary>Where a file found in place of the store while the game ran was moved, or null.</summary>
    public string ReplacedAsidePath { get; private set; }

    // A store file deleted, replaced or written over under a running game would take every later write
    // with it (to the unlinked file, or mixed into pages of another one). Checked before writes, at most
    // once a second, and before closing: then the values are written anew, and a file put in its place
    // is kept beside it.
    void EnsureFileStillThere(bool now = false)
    {
        long tick = Environment.TickCount64;
        if (!now && tick < _nextPresenceCheck) return;
        _nextPresenceCheck = tick + 1000;
        string what = ChangeSinceLastSeen();
        if (what == null)
        {
            CheckpointIfLong();
            return;
        }
        var keep = new Dictionary<string, Entry>(_cache, StringComparer.Ordinal);
        // This session's log would be folded into whatever file is at hand now: a file written over in
        // place (the same file for SQLite) would get this session's pages mixed into its own.
        CloseWithoutFolding();
        try
        {
            if (File.Exists(FilePath))
            {
                var stamp = UtcClock.Now.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
                var target = FilePath + ".replaced-" + stamp;
                for (int n = 1; File.Exists(target); n++) target = $"{FilePath}.replaced-{stamp}-{n}";
                try { File.Move(FilePath, target); }
                catch
                {
                    // This session's log must not be replayed into the file left there at the next launch.
                    foreach (var side in new[] { "-wal", "-shm" }) try { File.Delete(FilePath + side); } catch { }
                    throw;
                }
                ReplacedAsidePath = target;
                what += $" (moved to {target})";
            }
            // Side files left by the old file must not be replayed into the new one.
            foreach (var side in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(FilePath + side)) File.Delete(FilePath + side);
            OpenConnection();
            _cache.Clear();
            foreach (var (k, e) in keep)
            {
                if (e.IsString) Upsert(k, KindString, e.Str);
                else Upsert(k, KindInt, e.Int);
                _cache[k] = e;
            }
            WasRecreated = true;
            Log.Warning($"Store: {FilePath} {what} while the game ran; wrote its {keep.Count} values anew");
        }
        catch (Exception e)
        {
            CloseConnection();
            _cache.Clear();
            foreach (var (k, v) in keep) _cache[k] = v;
            WriteFailed = true;
            Log.Error($"Store: {FilePath} {what} while the game ran and could not be made again ({e.Message}); progress will not be saved this session");
        }
    }

    const string Overwritten = "was written over by another copy";

    /// <summary>How the file at the path differs from the one this store keeps, or null when it is the same.</summary>
    string ChangeSinceLastSeen()
    {
        if (!File.Exists(FilePath)) return "was deleted";
        var identity = FileKind.Identity(FilePath);
        if (identity != null && _identity != null && identity != _identity) return "was replaced by another file";
        if (_lastSeen != null && Seen() != _lastSeen) return Overwritten;
        // The write time alone can miss a copy on a file system with coarse times.
        if (_mark != 0 && ReadMark() != _mark) return Overwritten;
        return null;
    }

    (long, DateTime)? Seen()
    {
        try
        {
            var info = new FileInfo(FilePath);
            return info.Exists ? (info.Length, info.LastWriteTimeUtc) : null;
        }
        catch (Exception) { return null; }
    }

    // The header's user version (bytes 60-63, big-endian) carries the mark; 0 when it cannot be read.
    int ReadMark()
    {
        try
        {
            using var f = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            Span<byte> head = stackalloc byte[64];
            int read = 0;
            while (read < head.Length)
            {
                int n = f.Read(head[read..]);
                if (n <= 0) return 0;
                read += n;
            }
            if (!head[..SqliteHeader.Length].SequenceEqual(SqliteHeader)) return 0;
            return System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[60..]);
        }
        catch (Exception) { return 0; }
    }

    // The main file is written only here, at open and at close, each after the check above, so its size
    // and write time change under no one but this store.
    void CheckpointIfLong()
    {
        if (_connection == null) return;
        try
        {
            var wal = new FileInfo(FilePath + "-wal");
            if (!wal.Exists || wal.Length < CheckpointWalBytes) return;
            Execute("PRAGMA wal_checkpoint(TRUNCATE);");
            _lastSeen = Seen();
        }
        catch (Exception e) { Log.Warning($"Store: could not fold the log of {FilePath} into it: {e.Message}"); }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            // Not into a file put in its place while the game ran.
            if (_connection != null) EnsureFileStillThere(now: true);
            if (_connection != null)
            {
                // Fold the WAL back into the main file so a cleanly closed store is a single file.
                try { Execute("PRAGMA wal_checkpoint(TRUNCATE);"); } catch { }
            }
            CloseConnection();
        }
    }

    void ThrowIfDisposed()
    {
        if (_disposed) throw new ObjectDisposedException(nameof(SqliteKeyValueStore), "The store at " + FilePath + " is closed");
    }

    // ----- opening -----

    sealed class DamagedStoreException : Exception
    {
        public DamagedStoreException(string message) : base(message) { }
    }

    void Open()
    {
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e)
        {
            Log.Error($"Store: could not create the folder of {FilePath}: {e.Message}");
        }

        // Only a regular file is opened: a pipe would block the start, a link could lead SQLite anywhere.
        foreach (var suffix in new[] { "", "-wal", "-shm", "-journal" })
        {
            var kind = FileKind.Of(FilePath + suffix);
            if (kind is FileKind.Kind.Missing or FileKind.Kind.Regular) continue;
            // A folder may hold someone's files: leave it be and keep this session's values in memory.
            if (kind == FileKind.Kind.Directory)
            {
                Log.Error($"Store: {FilePath + suffix} is a folder, not a store file; progress will not be saved this session");
                return;
            }
            if (!SetAsideNotAFile(FilePath + suffix, kind)) return;
        }

        // Judge the header before SQLite touches the file: a failed open may delete the WAL beside it,
        // and that WAL belongs with the damaged file.
        string damage = ForeignHeader();
        if (damage == null)
        {
            try
            {
                OpenConnection();
                return;
            }
            catch (Exception e) when (IsDamage(e))
            {
                CloseConnection();
                damage = e.Message;
            }
            catch (Exception e)
            {
                CloseConnection();
                FallBackToMemory(e);
                return;
            }
        }

        if (!MoveAside(damage)) return;
        // Whatever rows the damaged file still yields go into the fresh one.
        var rescued = ReadRows(MovedAsidePath);
        try
        {
            OpenConnection();
            if (rescued.Count > 0)
            {
                foreach (var (k, e) in rescued)
                {
                    if (e.IsString) Upsert(k, KindString, e.Str);
                    else Upsert(k, KindInt, e.Int);
                    _cache[k] = e;
                }
                RecoveredCount = rescued.Count;
                Log.Warning($"Store: recovered {rescued.Count} values from the damaged file into the fresh store");
            }
        }
        catch (Exception e)
        {
            CloseConnection();
            FallBackToMemory(e);
        }
    }

    static readonly byte[] SqliteHeader = "SQLite format 3\0"u8.ToArray();

    /// <summary>Why the file cannot be a store judging by its first bytes, or null (absent and empty files are fine).</summary>
    string ForeignHeader()
    {
        try
        {
            if (!File.Exists(FilePath)) return null;
            using var f = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (f.Length == 0) return null;
            // The fixed part of the 100-byte database header: magic text, page size, payload fractions.
            var head = new byte[100];
            int read = 0;
            while (read < head.Length)
            {
                int n = f.Read(head, read, head.Length - read);
                if (n <= 0) break;
                read += n;
            }
            if (read < head.Length) return "file too short for a database header";
            if (!head.AsSpan(0, SqliteHeader.Length).SequenceEqual(SqliteHeader)) return "not a database file";
            int pageSize = head[16] << 8 | head[17];
            bool pageSizeOk = pageSize == 1 || (pageSize >= 512 && pageSize <= 32768 && (pageSize & (pageSize - 1)) == 0);
            if (!pageSizeOk || head[21] != 64 || head[22] != 32 || head[23] != 32) return "damaged database header";
            return null;
        }
        catch
        {
            return null; // unreadable: let SQLite report what is wrong
        }
    }

    /// <summary>The saved values were read, but the file cannot be written: they are shown, not kept.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>For tests: makes opening for writing fail as in a read-only folder or on a full disk.</summary>
    internal static bool SimulateUnwritable;

    void FallBackToMemory(Exception e)
    {
        _cache.Clear();
        // A folder made read-only or a full disk still lets the player see their progress.
        if (File.Exists(FilePath) && LoadReadOnly())
        {
            IsReadOnly = true;
            Log.Error($"Store: could not open {FilePath} for writing ({e.Message}); showing its {_cache.Count} values, but progress will not be saved this session");
            return;
        }
        Log.Error($"Store: could not open {FilePath} ({e.Message}); progress will not be saved this session");
    }

    bool LoadReadOnly()
    {
        try
        {
            // A plain read sees another copy's recent writes; where even that needs to write (the WAL's index
            // in a read-only folder), immutable reads the file alone, with no side files and no locks.
            foreach (var immutable in new[] { false, true })
            {
                try
                {
                    var cs = new SqliteConnectionStringBuilder
                    {
                        DataSource = immutable ? "file:" + Uri.EscapeDataString(FilePath).Replace("%2F", "/") + "?immutable=1" : FilePath,
                        Mode = SqliteOpenMode.ReadOnly,
                        Pooling = false,
                    }.ToString();
                    _connection = new SqliteConnection(cs);
                    _connection.Open();
                    LoadAll();
                    return true;
                }
                catch (Exception) when (!immutable)
                {
                    try { _connection?.Close(); } catch { }
                    _connection?.Dispose();
                    _connection = null;
                    _cache.Clear();
                }
            }
            return false;
        }
        catch (Exception e)
        {
            _cache.Clear();
            Log.Warning($"Store: {FilePath} could not be read either ({e.Message})");
            return false;
        }
        finally
        {
            // Values stay in memory; the connection is not kept, so no write ever reaches the file.
            try { _connection?.Close(); } catch { }
            _connection?.Dispose();
            _connection = null;
        }
    }

    static bool IsDamage(Exception e)
        => e is DamagedStoreException
           || e is SqliteException se && (se.SqliteErrorCode == SqliteCorrupt || se.SqliteErrorCode == SqliteNotADatabase);

    void OpenConnection()
    {
        if (SimulateUnwritable) throw new IOException("simulated read-only folder");
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString();
        _connection = new SqliteConnection(cs);
        _connection.Open();

        // Reading the journal mode is the first touch of the file: a file that is not a database fails here.
        Execute("PRAGMA journal_mode=WAL;");
        Execute("PRAGMA synchronous=FULL;");
        // The log is folded in only after the file was checked (see CheckpointIfLong).
        Execute("PRAGMA wal_autocheckpoint=0;");
        CheckIntegrity();
        Execute("CREATE TABLE IF NOT EXISTS kv (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
        LoadAll();
        // The user version holds no schema number in this store: it marks the file as this session's.
        _mark = System.Random.Shared.Next(1, int.MaxValue);
        Execute($"PRAGMA user_version = {_mark};");
        Execute("PRAGMA wal_checkpoint(TRUNCATE);");
        _identity = FileKind.Identity(FilePath);
        _lastSeen = Seen();

        _upsert = _connection.CreateCommand();
        _upsert.CommandText = "INSERT OR REPLACE INTO kv (key, kind, value) VALUES ($key, $kind, $value);";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        // No fixed type: the value binds as INTEGER or TEXT from what it holds.
        _upsertValue = _upsert.Parameters.AddWithValue("$value", "");
        _upsertKey.Value = ""; _upsertKind.Value = 0;
        _upsert.Prepare();

        _delete = _connection.CreateCommand();
        _delete.CommandText = "DELETE FROM kv WHERE key = $key;";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _deleteKey.Value = "";
        _delete.Prepare();

        _deleteAll = _connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM kv;";
        _deleteAll.Prepare();
    }

    void CheckIntegrity()
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check;";
        using var reader = cmd.ExecuteReader();
        var problems = new List<string>();
        while (reader.Read())
        {
            var row = reader.IsDBNull(0) ? "" : reader.GetString(0);
            if (row != "ok") problems.Add(row);
        }
        if (problems.Count > 0) throw new DamagedStoreException("integrity check failed: " + string.Join("; ", problems.Take(3)));
    }

    void LoadAll()
    {
        _cache.Clear();
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM kv;";
        SqliteDataReader reader;
        try { reader = cmd.ExecuteReader(); }
        catch (SqliteException e) when (e.SqliteErrorCode == 1)
        {
            // A database, but not one of ours (a table "kv" of another shape).
            throw new DamagedStoreException("unexpected table layout: " + e.Message);
        }
        using (reader)
        {
            while (reader.Read())
            {
                if (reader.IsDBNull(0)) continue;
                var key = reader.GetString(0);
                long kind = reader.IsDBNull(1) ? -1 : reader.GetInt64(1);
                if (kind == KindInt && !reader.IsDBNull(2) && reader.GetFieldType(2) == typeof(long))
                {
                    long v = reader.GetInt64(2);
                    if (v >= int.MinValue && v <= int.MaxValue) { _cache[key] = new Entry((int)v); continue; }
                }
                else if (kind == KindString)
                {
                    _cache[key] = new Entry(reader.IsDBNull(2) ? "" : reader.GetString(2));
                    continue;
                }
                Log.Warning($"Store: ignoring unreadable value of key \"{key}\" in {FilePath}");
            }
        }
    }

    void Execute(string sql)
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        using var reader = cmd.ExecuteReader();
        while (reader.Read()) { }
    }

    // Moves the entry itself (not what a link points to) out of the way; when that fails the session keeps its values in memory.
    bool SetAsideNotAFile(string path, FileKind.Kind kind)
    {
        var stamp = UtcClock.Now.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
        var target = path + ".not-a-file-" + stamp;
        try
        {
            File.Move(path, target);
            Log.Warning($"Store: {path} is {FileKind.Describe(kind)}; moved it to {target} and started a fresh store");
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Store: {path} is {FileKind.Describe(kind)} and could not be moved aside ({e.Message}); progress will not be saved this session");
            return false;
        }
    }

    /// <summary>Values carried over from a damaged file that was set aside at open.</summary>
    public int RecoveredCount { get; private set; }

    // Reads rows of a damaged file as far as they can be read, from both ends of the key order: a bad
    // page stops a scan, but the rows on either side of it are still there.
    static Dictionary<string, Entry> ReadRows(string path)
    {
        var rows = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (path == null || !File.Exists(path)) return rows;
        foreach (var order in new[] { "ASC", "DESC" })
        {
            try
            {
                var cs = new SqliteConnectionStringBuilder
                {
                    DataSource = "file:" + Uri.EscapeDataString(path).Replace("%2F", "/") + "?immutable=1",
                    Mode = SqliteOpenMode.ReadOnly,
                    Pooling = false,
                }.ToString();
                using var connection = new SqliteConnection(cs);
                connection.Open();
                using var cmd = connection.CreateCommand();
                cmd.CommandText = $"SELECT key, kind, value FROM kv ORDER BY key {order};";
                using var reader = cmd.ExecuteReader();
                while (true)
                {
                    try { if (!reader.Read()) break; }
                    catch (SqliteException) { break; }
                    if (reader.IsDBNull(0)) continue;
                    var key = reader.GetString(0);
                    long kind = reader.IsDBNull(1) ? -1 : reader.GetInt64(1);
                    if (kind == KindInt && !reader.IsDBNull(2) && reader.GetFieldType(2) == typeof(long))
                    {
                        long v = reader.GetInt64(2);
                        if (v >= int.MinValue && v <= int.MaxValue) rows[key] = new Entry((int)v);
                    }
                    else if (kind == KindString) rows[key] = new Entry(reader.IsDBNull(2) ? "" : reader.GetString(2));
                }
            }
            catch (Exception) { }
        }
        return rows;
    }

    bool MoveAside(string reason)
    {
        // SQLite's reports span lines; the log keeps one line per event.
        reason = (reason ?? "").ReplaceLineEndings(" ").Trim();
        var stamp = UtcClock.Now.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
        var target = FilePath + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(target) || File.Exists(target + "-wal"); n++) target = $"{FilePath}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(FilePath, target);
            // The WAL and the rollback journal belong to the damaged file: keep them with it, or the fresh
            // store would replay them.
            foreach (var suffix in new[] { "-wal", "-journal" })
                if (File.Exists(FilePath + suffix)) File.Move(FilePath + suffix, target + suffix);
            if (File.Exists(FilePath + "-shm")) File.Delete(FilePath + "-shm");
        }
        catch (Exception e)
        {
            Log.Error($"Store: {FilePath} is damaged ({reason}) and could not be moved aside ({e.Message}); progress will not be saved this session");
            return false;
        }
        MovedAsidePath = target;
        Log.Warning($"Store: {FilePath} is damaged ({reason}); moved it to {target} and started a fresh store");
        return true;
    }

    void CloseWithoutFolding()
    {
        if (_connection?.Handle != null)
            SQLitePCL.raw.sqlite3_db_config(_connection.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out _);
        CloseConnection();
    }

    void CloseConnection()
    {
        _upsert?.Dispose(); _delete?.Dispose(); _deleteAll?.Dispose();
        _upsert = _delete = _deleteAll = null;
        if (_connection != null)
        {
            try { _connection.Close(); } catch { }
            _connection.Dispose();
            _connection = null;
        }
    }
}
