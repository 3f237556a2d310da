/*
 * Tests the key-value stores: shared behaviour of the memory and SQLite versions, persistence,
 * recovery from damaged files, fallback to memory, and the UTC tick helpers used for stored times.
 * xUnit builds a new instance of the class for each test case, so each has its own temporary
 * folder and log sink, and Dispose removes both. Persistence tests close a store before opening
 * the next one on the same path. Where a name depends on the time, a ManualClock replaces the
 * system clock until it is disposed.
 */
using Microsoft.Data.Sqlite;
using Pebblix.Engine.Clock;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Storage;

namespace Pebblix.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    readonly TempFolder _dir = new();
    readonly MemoryLogSink _log = new();

    public KeyValueStoreTests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _dir.Dispose();
    }

    public static TheoryData<string> Kinds => new() { "memory", "sqlite" };

    /// <summary>
    /// The memory store needs no file; the SQLite one gets a path in this test's own folder.
    /// </summary>
    IKeyValueStore Make(string kind) => kind == "memory" ? new MemoryKeyValueStore() : new SqliteKeyValueStore(_dir.File("pebblix.db"));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void BothStoresShareTheSameSemantics(string kind)
    {
        var store = Make(kind);
        try
        {
            Assert.False(store.HasKey("Hearts"));
            Assert.Equal(5, store.GetInt("Hearts", 5));
            // A missing string reads as empty rather than null when no default is given.
            Assert.Equal("", store.GetString("LiveSpent"));
            Assert.Equal("none", store.GetString("LiveSpent", "none"));

            store.SetInt("Hearts", 3);
            store.SetInt("Hearts", -7);
            store.SetInt("Max", int.MaxValue);
            store.SetInt("Min", int.MinValue);
            store.SetString("LiveSpent", "638720000000000000");
            store.SetString("Empty", "");
            store.SetString("Null", null);
            Assert.Equal(-7, store.GetInt("Hearts", 5));
            Assert.Equal(int.MaxValue, store.GetInt("Max"));
            Assert.Equal(int.MinValue, store.GetInt("Min"));
            Assert.Equal("638720000000000000", store.GetString("LiveSpent"));
            Assert.True(store.HasKey("Empty"));
            Assert.Equal("", store.GetString("Empty", "default"));
            // Null is stored as an empty string, so the key exists and the default is not used.
            Assert.Equal("", store.GetString("Null", "default"));

            // A key of the other kind reads as the default; writing the other kind replaces it.
            Assert.Equal(9, store.GetInt("LiveSpent", 9));
            Assert.Equal("d", store.GetString("Hearts", "d"));
            store.SetString("Hearts", "text");
            Assert.Equal(5, store.GetInt("Hearts", 5));
            Assert.Equal("text", store.GetString("Hearts"));

            store.DeleteKey("Hearts");
            // Deleting a key that does not exist must pass silently.
            store.DeleteKey("never-there");
            Assert.False(store.HasKey("Hearts"));
            Assert.Equal(5, store.GetInt("Hearts", 5));
            Assert.True(store.HasKey("Max"));

            store.DeleteAll();
            Assert.False(store.HasKey("Max"));
            Assert.False(store.HasKey("LiveSpent"));
            Assert.Equal(0, store.GetInt("Max"));

            // A null key is a no-op that logs, never a crash.
            Assert.False(store.HasKey(null));
            Assert.Equal(4, store.GetInt(null, 4));
            store.SetInt(null, 1);
            store.DeleteKey(null);
            Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("null key"));
        }
        finally { (store as IDisposable)?.Dispose(); }
    }

    [Fact]
    public void ValuesSurviveReopeningIncludingDeletesAndAwkwardText()
    {
        var path = _dir.File("sub/folder/pebblix.db"); // the folder is created on open
        // Used as both key and value, so quotes, SQL text, non-ASCII letters, an emoji and a line
        // break must survive in either column.
        const string tricky = "'; DROP TABLE kv; -- \"quoted\" ünïcødé 🎈\n second line";
        using (var store = new SqliteKeyValueStore(path))
        {
            Assert.True(store.IsPersistent);
            store.SetInt("Gold", 1200);
            store.SetInt("Stars", 4);
            store.SetString(tricky, tricky);
            store.SetString("LastSpinTime", "638720000000000000");
            store.SetInt("Level", 1);
            store.SetInt("Level", 2);
            store.DeleteKey("Stars");
        }
        using (var store = new SqliteKeyValueStore(path))
        {
            Assert.Equal(1200, store.GetInt("Gold"));
            Assert.False(store.HasKey("Stars"));
            Assert.Equal(tricky, store.GetString(tricky));
            Assert.Equal("638720000000000000", store.GetString("LastSpinTime"));
            Assert.Equal(2, store.GetInt("Level"));
            // Gold, the awkward key, LastSpinTime and Level make four. Stars was deleted, and
            // writing Level twice replaced the row instead of adding one.
            Assert.Equal(4, store.Count);
            store.DeleteAll();
        }
        using (var store = new SqliteKeyValueStore(path))
            Assert.Equal(0, store.Count);
        // No entry may have a level other than Info; if one does, the failure shows its message.
        Assert.Null(_log.Entries.FirstOrDefault(e => e.Level != LogLevel.Info).Message);
    }

    [Fact]
    public void EveryWriteIsOnDiskBeforeTheCallReturns()
    {
        // A second connection that does not share anything with the store sees each write at once.
        var path = _dir.File("pebblix.db");
        using var store = new SqliteKeyValueStore(path);
        // Pooling is off so that this is a connection of its own, closed for real on dispose.
        // Read-only mode keeps the check from altering the file.
        using var reader = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        reader.Open();
        // Returns null when the key has no row. SQLite integers arrive as long, whatever size was
        // written.
        long? Read(string key)
        {
            using var cmd = reader.CreateCommand();
            cmd.CommandText = "SELECT value FROM kv WHERE key = $k";
            cmd.Parameters.AddWithValue("$k", key);
            return cmd.ExecuteScalar() is long v ? v : null;
        }
        using (var cmd = reader.CreateCommand())
        {
            cmd.CommandText = "PRAGMA journal_mode;";
            // In WAL mode the reader can query while the store stays open, and each query sees
            // what was committed before it.
            Assert.Equal("wal", cmd.ExecuteScalar());
        }
        for (int i = 0; i < 5; i++)
        {
            store.SetInt("Hearts", i);
            Assert.Equal(i, Read("Hearts"));
        }
        store.DeleteKey("Hearts");
        Assert.Null(Read("Hearts"));
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        // The fixed seed yields the same bytes on every run.
        var rng = new System.Random(1);
        var garbage = new byte[5000];
        rng.NextBytes(garbage);
        return new()
        {
            { "garbage", garbage },
            { "text", System.Text.Encoding.UTF8.GetBytes("{\"Hearts\": 5}\n") },
            { "header only", System.Text.Encoding.ASCII.GetBytes("SQLite format 3\0").Concat(new byte[40]).ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void AFileThatIsNotAStoreIsMovedAsideWithAWarning(string what, byte[] content)
    {
        var path = _dir.File("pebblix.db");
        File.WriteAllBytes(path, content);
        // A leftover WAL file belongs to the damaged store and must move with it; beside a new
        // database it would be out of place.
        File.WriteAllBytes(path + "-wal", new byte[] { 1, 2, 3 });
        // Fixes the time so that the stamp in the moved file's name, 20261223T120000, is known in
        // advance.
        using var clock = new ManualClock(new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc));

        using (var store = new SqliteKeyValueStore(path))
        {
            Assert.True(store.IsPersistent, what + ": " + string.Join(" | ", _log.Messages));
            Assert.Equal(path + ".corrupt-20261223T120000", store.MovedAsidePath);
            Assert.Equal(content, File.ReadAllBytes(store.MovedAsidePath));
            Assert.True(File.Exists(store.MovedAsidePath + "-wal"));
            // The replacement store starts empty, so the default is returned.
            Assert.Equal(5, store.GetInt("Hearts", 5));
            store.SetInt("Hearts", 2);
        }
        var warning = Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(path + ".corrupt-20261223T120000", warning.Message);

        using (var store = new SqliteKeyValueStore(path))
        {
            // The second open finds a sound file: nothing is moved, and the value written after
            // the recovery is there.
            Assert.Null(store.MovedAsidePath);
            Assert.Equal(2, store.GetInt("Hearts", 5));
        }
    }

    [Fact]
    public void ATruncatedStoreIsMovedAsideAndASecondDamageTheSameSecondGetsItsOwnName()
    {
        var path = _dir.File("pebblix.db");
        using var clock = new ManualClock(new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc));
        for (int round = 0; round < 2; round++)
        {
            // Closing the store here brings the rows into the main file before it is read and cut.
            // 400 values of over 300 characters exceed 100,000 bytes, enough to span many pages.
            using (var store = new SqliteKeyValueStore(path))
                for (int i = 0; i < 400; i++) store.SetString("key" + i, new string('v', 300) + i);
            var bytes = File.ReadAllBytes(path);
            Assert.True(bytes.Length > 100_000);
            // Half the file plus 100 bytes keeps a valid header but ends inside a page, so the
            // damage lies in the content, not at the start.
            File.WriteAllBytes(path, bytes.AsSpan(0, bytes.Length / 2 + 100).ToArray());

            using var reopened = new SqliteKeyValueStore(path);
            Assert.NotNull(reopened.MovedAsidePath);
            Assert.Equal(0, reopened.Count);
            reopened.SetInt("after", 1);
            Assert.Equal(1, reopened.GetInt("after"));
        }
        Assert.True(File.Exists(path + ".corrupt-20261223T120000"));
        // The clock stands still, so both rounds produce the same stamp and the second name needs
        // the -1 suffix to keep the first file from being overwritten.
        Assert.True(File.Exists(path + ".corrupt-20261223T120000-1"));
        Assert.Equal(2, _log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void AnEmptyFileIsAFreshStoreNotDamage()
    {
        var path = _dir.File("pebblix.db");
        File.WriteAllBytes(path, Array.Empty<byte>());
        using var store = new SqliteKeyValueStore(path);
        // SQLite treats a zero-length file as a new database, so there is nothing to set aside.
        Assert.Null(store.MovedAsidePath);
        store.SetInt("Level", 3);
        Assert.Equal(3, store.GetInt("Level"));
    }

    [Fact]
    public void AnUnusablePathFallsBackToMemoryWithAnError()
    {
        // The store path is a folder: nothing can be opened or moved, the session still plays.
        var path = _dir.File("pebblix.db");
        Directory.CreateDirectory(path);
        using var store = new SqliteKeyValueStore(path);
        // The store still works after the failure, but values last no longer than the object;
        // IsPersistent lets a caller find that out.
        Assert.False(store.IsPersistent);
        store.SetInt("Gold", 10);
        Assert.Equal(10, store.GetInt("Gold"));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(path));
    }

    [Fact]
    public void DefaultStoreLivesInTheDataDirectory()
    {
        var old = App.DataDirectory;
        // DataDirectory is static and DataPaths follows it, so the old value is put back in
        // finally for the tests that come after.
        App.DataDirectory = _dir.File("data");
        try
        {
            Assert.Equal(Path.Combine(_dir.Path, "data", "pebblix.db"), DataPaths.StoreFile);
            Assert.Equal(Path.Combine(_dir.Path, "data", "logs", "pebblix.log"), DataPaths.LogFile);
            Assert.Equal(Path.Combine(_dir.Path, "data", "analytics.jsonl"), DataPaths.AnalyticsFile);
            using var store = new SqliteKeyValueStore();
            store.SetInt("Level", 1);
            Assert.Equal(DataPaths.StoreFile, store.FilePath);
            Assert.True(File.Exists(DataPaths.StoreFile));
        }
        finally { App.DataDirectory = old; }
    }

    [Fact]
    public void AClosedStoreRefusesUse()
    {
        var store = new SqliteKeyValueStore(_dir.File("pebblix.db"));
        store.SetInt("a", 1);
        store.Dispose();
        // A second Dispose must do nothing, whereas reads and writes after closing throw.
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("a"));
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("a", 2));
        // A clean close folds the WAL back into the file.
        Assert.False(File.Exists(_dir.File("pebblix.db-wal")) && new FileInfo(_dir.File("pebblix.db-wal")).Length > 0);
    }

    [Fact]
    public void StoredTicksRoundTripAndBadTextCountsAsTheDistantPast()
    {
        long ticks = new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc).Ticks;
        // Noon on that date as a plain decimal count of 100 ns ticks. It is kept as text because
        // it does not fit the store's int values.
        Assert.Equal("639336240000000000", UtcClock.FormatTicks(ticks));
        Assert.Equal(ticks, UtcClock.ParseTicks(UtcClock.FormatTicks(ticks)));
        Assert.Equal(0, UtcClock.ParseTicks(""));
        Assert.Equal(0, UtcClock.ParseTicks(null));
        Assert.Equal(0, UtcClock.ParseTicks("12abc"));
        // Twenty digits overflow a long, and that counts as unreadable text, giving 0 instead of
        // an exception.
        Assert.Equal(0, UtcClock.ParseTicks("99999999999999999999"));
        // A negative number is valid and is not clamped to 0.
        Assert.Equal(-5, UtcClock.ParseTicks("-5"));

        using var clock = new ManualClock(ticks);
        Assert.Equal(ticks, UtcClock.NowTicks);
        clock.Advance(TimeSpan.FromSeconds(35));
        // Advance moves the clock by exactly 35 s, which is 350,000,000 ticks; no real time is
        // added.
        Assert.Equal(ticks + 35 * TimeSpan.TicksPerSecond, UtcClock.NowTicks);
        clock.Set(42);
        Assert.Equal(42, UtcClock.NowTicks);
        // Disposing hands UtcClock back to the system time, checked to within a minute. The using
        // statement disposes the clock once more at the end, which has to be harmless.
        clock.Dispose();
        Assert.InRange(UtcClock.Now, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
    }
}
