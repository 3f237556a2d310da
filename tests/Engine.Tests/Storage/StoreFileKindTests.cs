/*
 * Puts the store in front of files it cannot simply use: a pipe or device link at its path, a file
 * it may not write, a file deleted or swapped during a session, and a file with a damaged page.
 * Each test prepares the file, opens or keeps using a SqliteKeyValueStore on it, then checks the
 * values and what was set aside. Most finish by reopening the path, because only a second store
 * shows what really reached the disk. The read-only test flips a static switch on the store class,
 * which has to be switched back afterwards.
 */
using System.Diagnostics;
using Pebblix.Engine.Storage;

namespace Pebblix.Engine.Tests.Storage;

public sealed class StoreFileKindTests : IDisposable
{
    readonly TempFolder _dir = new();
    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Opening a pipe can block until something opens its other end, so the constructor runs on a
    /// task and a hang becomes a failed assertion after the given seconds. An exception from the
    /// constructor also surfaces here, wrapped by Wait in an AggregateException.
    /// </summary>
    static SqliteKeyValueStore OpenWithin(string path, int seconds = 10)
    {
        var open = Task.Run(() => new SqliteKeyValueStore(path));
        Assert.True(open.Wait(TimeSpan.FromSeconds(seconds)), "opening the store hung");
        return open.Result;
    }

    public static IEnumerable<object[]> NotFiles() => new[]
    {
        new object[] { "pipe" }, new object[] { "link to a device" },
    };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void SomethingElseWhereTheStoreShouldBeIsSetAsideAndAFreshStoreStarts(string what)
    {
        // mkfifo and /dev/null do not exist on Windows, so the test passes there without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        var path = _dir.File("pebblix.db");
        switch (what)
        {
            case "pipe": Process.Start("mkfifo", path)!.WaitForExit(); break;
            case "link to a device": File.CreateSymbolicLink(path, "/dev/null"); break;
        }
        // Confirms that the setup worked; with a regular or wrongly made file the rest would prove
        // little.
        Assert.NotEqual(FileKind.Kind.Regular, FileKind.Of(path));

        using (var store = OpenWithin(path))
        {
            Assert.True(store.IsPersistent);
            store.SetInt("Hearts", 3);
        }
        Assert.Equal(FileKind.Kind.Regular, FileKind.Of(path));
        Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, "pebblix.db.not-a-file-*"));
        // If the device link had been followed, the write-ahead log would have been created beside
        // its target.
        Assert.False(File.Exists("/dev/null-wal"));
        using (var again = OpenWithin(path)) Assert.Equal(3, again.GetInt("Hearts"));
    }

    [Fact]
    public void AStoreThatCannotBeWrittenIsStillRead_AndNothingIsWrittenToIt()
    {
        var path = _dir.File("pebblix.db");
        using (var store = new SqliteKeyValueStore(path))
        {
            store.SetInt("Level", 7);
            store.SetString("LiveSpent", "12345");
        }
        var before = File.ReadAllBytes(path);
        // The switch is static and would affect stores opened by later tests, so the finally block
        // clears it. The store declared inside the try is disposed before that, which means its
        // closing also runs under the unwritable condition.
        SqliteKeyValueStore.SimulateUnwritable = true;
        try
        {
            using var store = OpenWithin(path);
            Assert.True(store.IsReadOnly);
            Assert.True(store.LosesWrites);
            Assert.Equal(7, store.GetInt("Level"));
            Assert.Equal("12345", store.GetString("LiveSpent"));
            // The session sees its own change, 8, but the file must keep 7: the byte comparison
            // and the reopened store below check both sides of this.
            store.SetInt("Level", 8);
            Assert.Equal(8, store.GetInt("Level"));
        }
        finally { SqliteKeyValueStore.SimulateUnwritable = false; }
        Assert.Equal(before, File.ReadAllBytes(path));
        using (var again = new SqliteKeyValueStore(path)) Assert.Equal(7, again.GetInt("Level"));
    }

    /// <summary>
    /// In each case the running session holds Level 4 and LiveSpent 99 while the file under it is
    /// removed or exchanged. The foreign files hold other values, such as Level 1 or 40, so reading
    /// 4 at the end proves that the session's values won and not those of the file put there.
    /// </summary>
    [Theory]
    [InlineData("deleted")]
    [InlineData("replaced by an older copy")]
    [InlineData("replaced by another store")]
    [InlineData("written over by a copy from an earlier session")]
    [InlineData("written over by another store")]
    [InlineData("written over by another store, then closed")]
    public void AStoreDeletedReplacedOrWrittenOverWhileTheGameRunsIsWrittenAnewWithEveryValue(string what)
    {
        var path = _dir.File("pebblix.db");
        var other = _dir.File("other.db");
        // inPlace cases keep the file and change its bytes, while the others remove it and may
        // move another to its path. With closes set, nothing is written after the exchange, so
        // Dispose alone has to notice it.
        bool inPlace = what.StartsWith("written over"), closes = what.EndsWith("closed");
        if (what.Contains("earlier session"))
        {
            using (var earlier = new SqliteKeyValueStore(path)) earlier.SetInt("Level", 1);
            File.Copy(path, other);
        }
        byte[] put = null;
        using (var store = new SqliteKeyValueStore(path))
        {
            store.SetInt("Level", 4);
            if (what == "replaced by an older copy") File.Copy(path, other);
            store.SetString("LiveSpent", "99");
            if (what.Contains("another store"))
                using (var foreign = new SqliteKeyValueStore(other)) foreign.SetInt("Level", 40);
            if (inPlace)
            {
                // As `cp other.db pebblix.db` does: the same file with new contents, its log left beside it.
                var inode = FileKind.Identity(path);
                put = File.ReadAllBytes(other);
                // The store still has the file open, hence the sharing mode. Truncating and
                // rewriting keeps the file's identity, which the next assertion confirms, so a
                // changed identity cannot be what reveals the exchange.
                using (var f = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { f.SetLength(0); f.Write(put); }
                Assert.Equal(inode, FileKind.Identity(path));
            }
            else
            {
                // The log and shared-memory files go too, so the old session's log is not left
                // beside the new file.
                foreach (var side in new[] { "", "-wal", "-shm" }) if (File.Exists(path + side)) File.Delete(path + side);
                if (what != "deleted") File.Move(other, path);
            }
            if (!closes)
            {
                Thread.Sleep(1100); // the check runs at most once a second
                store.SetInt("Hearts", 2);
                Assert.True(store.WasRecreated);
                Assert.False(store.LosesWrites);
                // A deleted file leaves nothing to set aside; in the other cases the file found at
                // the path must be kept under another name.
                Assert.Equal(what != "deleted", store.ReplacedAsidePath != null && File.Exists(store.ReplacedAsidePath));
                // Writes after the recreation reach the file at the path too.
                Thread.Sleep(1100);
                store.SetInt("Gold", 5);
            }
            // Disposed by hand because in the closing case the aside path is only known
            // afterwards. The using block disposes it a second time, so Dispose has to tolerate
            // being called twice.
            store.Dispose();
            // The file put in place is kept as it was put there: this session's log never reached it.
            if (inPlace) Assert.Equal(put, File.ReadAllBytes(store.ReplacedAsidePath));
        }
        using var again = new SqliteKeyValueStore(path);
        Assert.Equal(4, again.GetInt("Level"));
        Assert.Equal("99", again.GetString("LiveSpent"));
        // In the closing case Hearts and Gold were never set, and GetInt gives 0 for a missing
        // key.
        Assert.Equal(closes ? 0 : 2, again.GetInt("Hearts"));
        Assert.Equal(closes ? 0 : 5, again.GetInt("Gold"));
    }

    [Fact]
    public void AStoreWithOneDamagedPageIsSetAside_AndEveryReadableValueIsCarriedOver()
    {
        var path = _dir.File("pebblix.db");
        using (var store = new SqliteKeyValueStore(path))
            for (int i = 0; i < 400; i++) store.SetString($"key{i:000}", new string('v', 40) + i);
        var bytes = File.ReadAllBytes(path);
        // With 10 pages, for example, page 5 is overwritten, which is bytes 20480 to 24575.
        // Requiring at least 5 pages keeps the damage away from the first page, which holds the
        // database header.
        int page = 4096, pages = bytes.Length / page;
        Assert.True(pages >= 5, "the store spans several pages");
        // One leaf page in the middle of the file is overwritten.
        int bad = pages / 2;
        for (int i = 0; i < page; i++) bytes[bad * page + i] = (byte)(i * 131 + 7);
        File.WriteAllBytes(path, bytes);

        using var fresh = new SqliteKeyValueStore(path);
        Assert.NotNull(fresh.MovedAsidePath);
        Assert.True(fresh.IsPersistent);
        // The upper bound of 399 demands that the damage cost at least one value; the lower bound
        // allows at most 100 to be lost.
        Assert.InRange(fresh.RecoveredCount, 300, 399);
        int kept = 0;
        for (int i = 0; i < 400; i++)
        {
            // The null default tells a lost key from a recovered one, so kept counts real values
            // and can be compared with the store's own RecoveredCount.
            var v = fresh.GetString($"key{i:000}", null);
            if (v == null) continue;
            Assert.Equal(new string('v', 40) + i, v); // nothing recovered wrong
            kept++;
        }
        Assert.Equal(fresh.RecoveredCount, kept);
    }
}
