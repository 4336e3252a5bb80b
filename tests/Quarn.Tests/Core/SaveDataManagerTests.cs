/*
 * Checks what SaveDataManager returns for missing or unusable entries and which of its calls reach
 * the file. The manager under test works on the store set up by the GameHost, and Durable opens a
 * second connection to the same file. A difference between the two views means a change was made
 * but not yet committed.
 */
using Game;
using QuarnEngine;
using QuarnEngine.Storage;
using QuarnTests.Support;
using QuarnFramework.Core;

namespace QuarnTests.Core;

[Collection(typeof(ClassWideState))]
public sealed class SaveDataManagerTests : IDisposable
{
    private readonly GameHost game = new();
    private readonly SaveDataManager save = new();

    public void Dispose() => game.Dispose();

    // a second connection sees only what was committed to the file
    private static string? Durable(string key)
    {
        // Null means the key is absent. The second argument comes back when the entry holds no
        // text, which is how a stored integer is recognised.
        using var other = KeyValueStore.Open(Path.Combine(AppPaths.PersistentData, AppStore.FileName));
        return other.HasKey(key) ? other.GetString(key, "(an integer)") : null;
    }

    [Fact]
    public void MissingKeys_GiveZeroAndTheEmptyText()
    {
        Assert.Equal(0, save.GetInteger("nothing"));
        Assert.Equal("", save.GetString("nothing"));
        Assert.False(save.HasKey("nothing"));
        Assert.Null(save.GetData<UserData>("nothing"));
    }

    [Fact]
    public void EveryWrite_IsDurableAtOnce()
    {
        save.SetString("text", "hello");
        save.SetInteger("number", 7);
        save.SetData("record", new SettingProgress { muteAudio = true });
        Assert.Equal("hello", Durable("text"));
        Assert.Equal("(an integer)", Durable("number"));
        Assert.Equal("""{"muteAudio":true}""", Durable("record"));
        Assert.Equal(7, save.GetInteger("number"));
    }

    [Fact]
    public void ResetAllData_IsNotFlushedButRemoveAllIs()
    {
        save.SetString("kept", "1");
        save.ResetAllData();
        // The manager sees the key as gone while the file still holds "1": ResetAllData leaves its
        // change uncommitted, and RemoveAll below commits.
        Assert.False(save.HasKey("kept"));
        Assert.Equal("1", Durable("kept"));

        save.RemoveAll();
        Assert.Null(Durable("kept"));
    }

    [Fact]
    public void Remove_OfAMissingKeyChangesNothing()
    {
        save.SetString("a", "1");
        save.Remove("missing");
        Assert.True(save.HasKey("a"));
        save.Remove("a");
        Assert.False(save.HasKey("a"));
        Assert.Null(Durable("a"));
    }

    /// <summary>
    /// An empty object is valid JSON but still counts as no record, just like broken text, an
    /// array, or a field of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("""{"testVal":"many"}""")]
    public void StoredTextThatIsNoRecord_CountsAsAbsent(string stored)
    {
        save.SetString("userData", stored);
        Assert.Null(save.GetData<UserData>("userData"));
    }

    [Fact]
    public void UnreadableRecord_IsLogged()
    {
        using var log = new LogCapture();
        save.SetString("userData", "{broken");
        save.GetData<UserData>("userData");
        // Ordinal comparison respects case, so "userData" and "UserData" are two separate finds:
        // the line must name both the key and the record type.
        Assert.Contains(log.Texts, l => l.Contains("userData", StringComparison.Ordinal) && l.Contains("UserData", StringComparison.Ordinal));
    }
}
