/*
 * Checks how CopyManager picks, loads and replaces the text table of a language. The constructor
 * points Resources.Root at a temporary folder holding small English and Indonesian tables; a test
 * may add a file under the persistent data path, which is preferred when it can be read. Tests
 * call Init first, which loads English, and then switch with ChangeLanguage.
 */
using QuarnEngine;
using QuarnEngine.Content;
using QuarnEngine.Hosting;
using QuarnFramework.Content;

namespace QuarnTests.Content;

[Collection(typeof(ClassWideState))]
public sealed class CopyManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly string resources = Directory.CreateTempSubdirectory("quarn-resources-").FullName;
    private readonly CopyManager copy = new();

    public CopyManagerTests()
    {
        // Resources.Root is class-wide state, so it is set anew for each test, before any table is
        // loaded.
        Resources.Root = resources;
        WriteCopy(Path.Combine(resources, "Copy"), "ENG", ("STR_BUTTON_OK", "OK"), ("STR_INET_DC_TITLE", "No Internet"));
        WriteCopy(Path.Combine(resources, "Copy"), "IDN", ("STR_BUTTON_OK", "Oke"), ("STR_INET_DC_TITLE", "Tidak Ada Internet"));
    }

    public void Dispose()
    {
        // The host goes first, then the folder that the resources were read from.
        host.Dispose();
        Directory.Delete(resources, recursive: true);
    }

    private static void WriteCopy(string folder, string language, params (string Id, string Copy)[] texts)
    {
        Directory.CreateDirectory(folder);
        // Ids and texts are inserted without escaping, so they must not hold quotes or
        // backslashes. One pair (A, B) gives {"id":"A","copy":"B"}, and no pairs give an empty
        // contents array.
        var items = string.Join(",", texts.Select(t => $$"""{"id":"{{t.Id}}","copy":"{{t.Copy}}"}"""));
        File.WriteAllText(Path.Combine(folder, $"copy_{language}.json"), $$"""{"contents":[{{items}}]}""");
    }

    [Fact]
    public void Init_LoadsEnglish()
    {
        copy.Init();
        Assert.Equal(LangSupport.ENG, copy.CurrentLanguage);
        Assert.Equal("OK", copy.GetCopy("STR_BUTTON_OK"));
        Assert.Equal("EN", copy.GetCurrentLanguageString());
    }

    [Fact]
    public void ChangingToTheCurrentLanguage_KeepsTheTable()
    {
        copy.Init();
        // The rewritten file has one entry, so a reload would show Changed and a count of 1
        // instead of OK and 2.
        WriteCopy(Path.Combine(resources, "Copy"), "ENG", ("STR_BUTTON_OK", "Changed"));
        Resources.Clear();
        copy.ChangeLanguage(LangSupport.ENG);
        Assert.Equal("OK", copy.GetCopy("STR_BUTTON_OK"));
        Assert.Equal(2, copy.Count);
    }

    [Fact]
    public void Indonesian_ReplacesTheTableAndItsCode()
    {
        copy.Init();
        copy.ChangeLanguage(LangSupport.IDN);
        Assert.Equal("Tidak Ada Internet", copy.GetCopy("STR_INET_DC_TITLE"));
        Assert.Equal("ID", copy.GetCurrentLanguageString());
    }

    [Fact]
    public void FileInThePersistentDataFolder_TakesPrecedence()
    {
        WriteCopy(Path.Combine(AppPaths.PersistentData, "Copy"), "IDN", ("STR_BUTTON_OK", "Oke dari server"));
        copy.Init();
        copy.ChangeLanguage(LangSupport.IDN);
        Assert.Equal("Oke dari server", copy.GetCopy("STR_BUTTON_OK"));
        // The built-in Indonesian table has two entries and this file one; a count of 1 shows that
        // the tables are not merged.
        Assert.Equal(1, copy.Count);
    }

    [Fact]
    public void UnreadableDownloadedFile_FallsBackToTheBuiltInCopy()
    {
        var folder = Directory.CreateDirectory(Path.Combine(AppPaths.PersistentData, "Copy")).FullName;
        // The JSON stops inside the array, so parsing fails and the built-in English table has to
        // serve.
        File.WriteAllText(Path.Combine(folder, "copy_ENG.json"), "{\"contents\":[");
        copy.Init();
        Assert.Equal("OK", copy.GetCopy("STR_BUTTON_OK"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void EmptyId_AnswersNull(string? id)
    {
        copy.Init();
        // The answer is the four-letter text null, not a null reference, so callers can show it as
        // it is.
        Assert.Equal("null", copy.GetCopy(id));
    }

    [Fact]
    public void MissingId_ShowsTheId()
    {
        copy.Init();
        Assert.Equal("STR_NOT_THERE", copy.GetCopy("STR_NOT_THERE"));
    }

    [Fact]
    public void EmptyContents_LeaveTheTableEmpty()
    {
        // Overwrites the Indonesian table with an empty one; a count of 0 then shows that the
        // English entries were dropped as well.
        WriteCopy(Path.Combine(resources, "Copy"), "IDN");
        Resources.Clear();
        copy.Init();
        copy.ChangeLanguage(LangSupport.IDN);
        Assert.Equal(0, copy.Count);
    }

    [Fact]
    public void OtherLanguage_HasNoCode()
    {
        copy.Init();
        // None has no table here, so the switch empties the English one rather than keeping it.
        copy.ChangeLanguage(LangSupport.None);
        Assert.Equal("", copy.GetCurrentLanguageString());
        Assert.Equal(0, copy.Count);
    }
}
