/*
 * Checks that bound values read and write the key-value store directly, fall back to a default
 * while their key is absent, and report a write only after it is stored. Each test creates a
 * HeadlessHost, binds values by key, and compares what they return with what Store holds,
 * sometimes changing the store directly to show that reads are not cached.
 */
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Storage;
using Pebblix.Game.Core;

namespace Pebblix.Game.Tests.Core;

public class PersistentValueTests
{
    static IKeyValueStore Store => KeyValueStore.Current;

    [Fact]
    public void BoolIsStoredAsAnIntegerAndAnyNonZeroReadsTrue()
    {
        using var host = new HeadlessHost();
        var flag = new StoredBoolValue("Flag", false);
        Assert.False(flag.GetValue());

        // The 2 is written past the wrapper, which itself writes only 1 or 0, so a test for
        // exactly 1 would fail here.
        Store.SetInt("Flag", 2);
        Assert.True(flag.GetValue());

        flag.SetValue(true);
        Assert.Equal(1, Store.GetInt("Flag"));
        flag.SetValue(false);
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, Store.GetInt("Flag", -1));

        Assert.True(new StoredBoolValue("Absent", true).GetValue());
    }

    [Fact]
    public void EveryReadGoesToTheStoreAndEveryWriteReachesItAtOnce()
    {
        using var host = new HeadlessHost();
        var count = new StoredIntValue("Count", 3);
        var text = new StoredStringValue("Text", "none");
        // Nothing is read or written just by binding.
        Assert.False(Store.HasKey("Count"));
        // Before the first read this already holds the default given at binding.
        Assert.Equal(3, count.LastReadValue);

        Assert.Equal(3, count.GetValue());
        Assert.Equal("none", text.GetValue());

        Store.SetInt("Count", 8);
        Store.SetString("Text", "changed elsewhere");
        Assert.Equal(8, count.GetValue());
        Assert.Equal(8, count.LastReadValue);
        Assert.Equal("changed elsewhere", text.GetValue());

        Assert.True(count.SetValue(11));
        Assert.Equal(11, Store.GetInt("Count"));

        count.Delete();
        Assert.False(Store.HasKey("Count"));
        Assert.Equal(3, count.GetValue());
    }

    [Fact]
    public void OnChangeFollowsTheWriteWithTheNewValue()
    {
        using var host = new HeadlessHost();
        var count = new StoredIntValue("Count", 0);
        // Both start at -1, a value the test never writes, so a callback that did not run shows
        // up.
        int storedWhenCalled = -1, passed = -1;
        count.OnChange = v => { passed = v; storedWhenCalled = Store.GetInt("Count"); };

        count.SetValue(4);

        Assert.Equal(4, passed);
        Assert.Equal(4, storedWhenCalled);
    }

    sealed class ReadOnlyValue : PersistentValue<int>
    {
        /// <summary>
        /// The reader returns the default and the writer is null, which makes SetValue return false
        /// without calling OnChange.
        /// </summary>
        public ReadOnlyValue() : base("ReadOnly", 1, (k, d) => d, null) { }
    }

    [Fact]
    public void ValueWithoutWriterRefusesTheWrite()
    {
        using var host = new HeadlessHost();
        var value = new ReadOnlyValue();
        bool called = false;
        value.OnChange = _ => called = true;

        Assert.False(value.SetValue(5));
        Assert.False(called);
        Assert.False(Store.HasKey("ReadOnly"));
    }
}
