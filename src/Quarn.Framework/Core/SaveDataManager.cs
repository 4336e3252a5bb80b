using QuarnEngine;
using QuarnEngine.Serialization;
using QuarnEngine.Storage;

namespace QuarnFramework.Core;

/// <summary>
/// The framework's door to the persistent key-value store: integers, texts and whole records as JSON under fixed
/// keys. Every write is flushed to storage at once, except <see cref="ResetAllData"/>.
/// </summary>
public class SaveDataManager
{
    private const string NoRecord = "{}";
    private readonly KeyValueStore store;

    /// <summary>Works on the engine's store in the persistent data folder.</summary>
    public SaveDataManager() : this(AppStore.Shared) { }

    /// <summary>Works on <paramref name="store"/>.</summary>
    public SaveDataManager(KeyValueStore store) => this.store = store ?? throw new ArgumentNullException(nameof(store));

    /// <summary>Nothing to prepare.</summary>
    public void Init() { }

    /// <summary>Deletes every key, without a flush.</summary>
    public void ResetAllData() => store.DeleteAll();

    /// <summary>Stores the integer and flushes.</summary>
    public void SetInteger(string keyword, int val)
    {
        store.SetInt(keyword, val);
        store.Save();
    }

    /// <summary>The stored integer, or 0 when the key is absent.</summary>
    public int GetInteger(string keyword) => store.GetInt(keyword);

    /// <summary>Stores the text and flushes.</summary>
    public void SetString(string keyword, string value)
    {
        store.SetString(keyword, value);
        store.Save();
    }

    /// <summary>The stored text, or the empty string when the key is absent.</summary>
    public string GetString(string keyword) => store.GetString(keyword);

    /// <summary>Stores the record's JSON and flushes.</summary>
    public void SetData<T>(string keyword, T data) where T : class => SetString(keyword, RecordJson.ToJson(data, false));

    /// <summary>
    /// Stores the record's JSON without a flush of its own: the next flushed write makes it durable in the same
    /// commit, so records that must never be stored apart land together.
    /// </summary>
    public void StageData<T>(string keyword, T data) where T : class => store.SetString(keyword, RecordJson.ToJson(data, false));

    /// <summary>Makes every write so far durable; false when the disk refused them (logged by the store).</summary>
    public bool Flush() => store.Save();

    /// <summary>Stores the integer without a flush of its own; see <see cref="StageData{T}"/>.</summary>
    public void StageInteger(string keyword, int val) => store.SetInt(keyword, val);

    /// <summary>
    /// The record stored under <paramref name="keyword"/>; none when the key is absent, holds exactly "{}", or holds
    /// a text that cannot be read as the record (with a log line).
    /// </summary>
    public T? GetData<T>(string keyword) where T : class
    {
        if (!store.HasKey(keyword))
            return null;
        var json = store.GetString(keyword);
        if (json == NoRecord)
            return null;
        if (RecordJson.TryFromJson<T>(json, out var record, out var error) && record != null)
            return record;
        // The next save would overwrite it: keep the text where nothing writes, so no progress is lost for good.
        var kept = KeepUnreadable(keyword, json);
        Log.Warning($"stored \"{keyword}\" cannot be read as {typeof(T).Name} ({LogText.Escape(error)}); it counts as absent, its text is kept under \"{kept}\"");
        return null;
    }

    /// <summary>The suffix of the key under which an unreadable stored text is kept: "userData" gives "userData.unreadable".</summary>
    public const string UNREADABLE_SUFFIX = ".unreadable";

    private string KeepUnreadable(string keyword, string json)
    {
        // the first free side key, or the one that already holds this very text
        string side = keyword + UNREADABLE_SUFFIX;
        for (int n = 2; store.HasKey(side) && store.GetString(side) != json; n++)
            side = $"{keyword}{UNREADABLE_SUFFIX}-{n}";
        if (!store.HasKey(side))
        {
            store.SetString(side, json);
            store.Save();
        }
        return side;
    }

    /// <summary>Deletes the key and flushes, when it exists.</summary>
    public void Remove(string keyword)
    {
        if (!store.HasKey(keyword))
            return;
        store.DeleteKey(keyword);
        store.Save();
    }

    /// <summary>Deletes every key and flushes.</summary>
    public void RemoveAll()
    {
        store.DeleteAll();
        store.Save();
    }

    /// <summary>Whether the key exists.</summary>
    public bool HasKey(string keyword) => store.HasKey(keyword);
}
