/*
 * Checks what a KeyValueStore promises its callers on a healthy file: typed reads and writes,
 * defaults, deletion, and what is still there after reopening. Tests of lasting values write
 * inside a using block, whose end closes the first store, and then open a second one on the same
 * path, so the values can only come from the file. Tests of behaviour within one session use a
 * single store and need no Save.
 */
using QuarnEngine.Storage;
using Xunit;

namespace QuarnEngine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly string path;

    /// <summary>
    /// The folder field is initialized before this body runs. File only joins names, so nothing
    /// exists at the path until Open. xunit builds a new instance for each case, which gives each
    /// its own store.
    /// </summary>
    public KeyValueStoreTests() => path = folder.File("store.db");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Save is not called between the writes and the reads, so a read must see pending writes too.
    /// </summary>
    [Fact]
    public void UnsavedWrite_IsReadBackAtOnce()
    {
        using var store = KeyValueStore.Open(path);

        store.SetInt("gems", 5);
        store.SetString("name", "Ayu");

        Assert.Equal((5, "Ayu"), (store.GetInt("gems"), store.GetString("name")));
    }

    [Fact]
    public void SavedValues_AreThereAfterReopening()
    {
        using (var store = KeyValueStore.Open(path))
        {
            store.SetInt("gems", 5);
            store.SetString("userData", """{"testVal":3}""");
            Assert.True(store.Save());
        }

        using var reopened = KeyValueStore.Open(path);

        Assert.Equal((5, """{"testVal":3}"""), (reopened.GetInt("gems"), reopened.GetString("userData")));
    }

    /// <summary>
    /// Only "a" is covered by the explicit Save; "b" reaches the file through the Dispose at the
    /// end of the block.
    /// </summary>
    [Fact]
    public void WritesAfterTheLastSave_AreSavedByDispose()
    {
        using (var store = KeyValueStore.Open(path))
        {
            store.SetInt("a", 1);
            store.Save();
            store.SetInt("b", 2);
        }

        using var reopened = KeyValueStore.Open(path);

        Assert.Equal((1, 2), (reopened.GetInt("a"), reopened.GetInt("b")));
    }

    [Fact]
    public void AbsentKey_GivesTheDefault()
    {
        using var store = KeyValueStore.Open(path);

        Assert.Equal(0, store.GetInt("none"));
        Assert.Equal(7, store.GetInt("none", 7));
        Assert.Equal("", store.GetString("none"));
        Assert.Equal("d", store.GetString("none", "d"));
        // Asked after the four reads above, so it also shows that reading with a default does not
        // create the key.
        Assert.False(store.HasKey("none"));
    }

    /// <summary>
    /// The first word of the case name picks the first write, and `last` picks the second. For
    /// "text then int", "first" is replaced by 9, so GetInt gives 9 and GetString gives its default
    /// "", not the older text.
    /// </summary>
    [Theory]
    [InlineData("int then text", "text", 0, "later")]
    [InlineData("text then int", "int", 9, "")]
    [InlineData("int then int", "int", 9, "")]
    [InlineData("text then text", "text", 0, "later")]
    public void KeyHoldsOneValue_TheLastSet(string @case, string last, int expectedInt, string expectedText)
    {
        using var store = KeyValueStore.Open(path);
        if (@case.StartsWith("int", StringComparison.Ordinal))
            store.SetInt("key", 1);
        else
            store.SetString("key", "first");

        if (last == "int")
            store.SetInt("key", 9);
        else
            store.SetString("key", "later");

        Assert.Equal(expectedInt, store.GetInt("key"));
        Assert.Equal(expectedText, store.GetString("key"));
        Assert.True(store.HasKey("key"));
    }

    /// <summary>
    /// Values are not converted between kinds: the text "12" is not parsed and the number 12 is not
    /// formatted. The defaults asked for differ from the stored values and from 0 and "", so the
    /// result shows where it came from.
    /// </summary>
    [Fact]
    public void ValueOfTheOtherKind_GivesTheCallersDefault()
    {
        using var store = KeyValueStore.Open(path);
        store.SetString("text", "12");
        store.SetInt("int", 12);

        Assert.Equal(-1, store.GetInt("text", -1));
        Assert.Equal("none", store.GetString("int", "none"));
    }

    [Fact]
    public void DeletedKey_IsGone_OthersStay()
    {
        using var store = KeyValueStore.Open(path);
        store.SetInt("a", 1);
        store.SetString("b", "x");

        store.DeleteKey("a");
        // Deleting an absent key must pass without an exception.
        store.DeleteKey("never there");

        Assert.False(store.HasKey("a"));
        Assert.Equal(0, store.GetInt("a"));
        Assert.True(store.HasKey("b"));
    }

    /// <summary>
    /// The first Save puts the key in the file, so the second has to remove a stored row and not
    /// merely drop a pending write.
    /// </summary>
    [Fact]
    public void DeletedKey_StaysDeletedAfterReopening()
    {
        using (var store = KeyValueStore.Open(path))
        {
            store.SetInt("a", 1);
            store.Save();
            store.DeleteKey("a");
            store.Save();
        }

        using var reopened = KeyValueStore.Open(path);

        Assert.False(reopened.HasKey("a"));
    }

    /// <summary>
    /// The keys are saved first, so DeleteAll must clear the file as well. "after" is set between
    /// DeleteAll and Save and must survive, which means the order of the two has to be kept. k0 and
    /// k49 are the ends of the range written.
    /// </summary>
    [Fact]
    public void DeleteAll_RemovesEveryKey_AndTheStoreStaysUsable()
    {
        using (var store = KeyValueStore.Open(path))
        {
            for (var i = 0; i < 50; i++)
                store.SetInt($"k{i}", i);
            store.Save();

            store.DeleteAll();
            Assert.False(store.HasKey("k0"));
            store.SetInt("after", 1);
            store.Save();
        }

        using var reopened = KeyValueStore.Open(path);

        Assert.Equal((false, false, 1), (reopened.HasKey("k0"), reopened.HasKey("k49"), reopened.GetInt("after")));
    }

    /// <summary>
    /// Each text serves as both key and value. Reading "other" back shows that the table and its
    /// other rows are untouched. The empty key is valid, and a nul character must not cut the text
    /// short.
    /// </summary>
    [Theory]
    [InlineData("'; DROP TABLE entries; --")]
    [InlineData("\" OR 1=1 --")]
    [InlineData("$key")]
    [InlineData("")]
    [InlineData("kunci ключ 鍵 🙂")]
    [InlineData("with\nnewline and \0 nul")]
    public void KeysAndTexts_AreDataNeverSql(string text)
    {
        using (var store = KeyValueStore.Open(path))
        {
            store.SetString(text, text);
            store.SetInt("other", 1);
            store.Save();
        }

        using var reopened = KeyValueStore.Open(path);

        Assert.Equal(text, reopened.GetString(text));
        Assert.Equal(1, reopened.GetInt("other"));
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(int.MaxValue)]
    public void Integers_KeepTheirValue(int value)
    {
        using (var store = KeyValueStore.Open(path))
        {
            store.SetInt("n", value);
            store.Save();
        }

        using var reopened = KeyValueStore.Open(path);

        // The default 12345 is not among the cases, so a lost value cannot pass for a stored one,
        // not even 0.
        Assert.Equal(value, reopened.GetInt("n", 12345));
    }

    /// <summary>
    /// Null neither deletes the key nor counts as absent: HasKey is true, and the caller's default
    /// is not used.
    /// </summary>
    [Fact]
    public void NullText_IsStoredAsEmpty()
    {
        using var store = KeyValueStore.Open(path);

        store.SetString("t", null);

        Assert.True(store.HasKey("t"));
        Assert.Equal("", store.GetString("t", "default"));
    }

    [Fact]
    public void LargeText_RoundTrips()
    {
        // 100,000 characters running through a to z, with i = 26 giving 'a' again.
        var text = string.Concat(Enumerable.Range(0, 100_000).Select(i => (char)('a' + i % 26)));
        using (var store = KeyValueStore.Open(path))
        {
            store.SetString("big", text);
            store.Save();
        }

        using var reopened = KeyValueStore.Open(path);

        Assert.Equal(text, reopened.GetString("big"));
    }

    /// <summary>
    /// TempFolder creates only its own folder, so both "a" and "b" are missing. IsPersistent is
    /// checked because a store in memory would accept the same writes.
    /// </summary>
    [Fact]
    public void MissingFolders_AreCreated()
    {
        var nested = Path.Combine(folder.Path, "a", "b", "store.db");

        using var store = KeyValueStore.Open(nested);
        store.SetInt("x", 1);
        store.Save();

        Assert.True(store.IsPersistent);
        Assert.True(File.Exists(nested));
    }

    [Fact]
    public void ClosedStore_LeavesNoFileOpen()
    {
        using (var store = KeyValueStore.Open(path))
        {
            store.SetInt("x", 1);
        }

        // Only a file nobody holds can be moved; the WAL has been folded back into the database.
        File.Move(path, path + ".moved");
        Assert.False(File.Exists(path + "-wal"));
    }

    /// <summary>
    /// The second Dispose must do nothing, while a write after it must throw instead of being
    /// silently lost.
    /// </summary>
    [Fact]
    public void UseAfterDispose_Throws()
    {
        var store = KeyValueStore.Open(path);
        store.Dispose();
        store.Dispose();

        Assert.Throws<ObjectDisposedException>(() => store.SetInt("x", 1));
    }
}
