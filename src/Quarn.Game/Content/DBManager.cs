using QuarnEngine;

namespace Game;

/// <summary>Parses data tables, stored as JSON arrays, into lists of records.</summary>
public class DBManager
{
    /// <summary>Takes the asset catalog; keeps no state.</summary>
    public DBManager(AssetManager asset) => ArgumentNullException.ThrowIfNull(asset);

    /// <summary>The records of the JSON array in the file at <paramref name="path"/>.</summary>
    public T[] ParseDB<T>(string path) => JsonHelper.FromJSON<T>(File.ReadAllText(path));

    /// <summary>The records of the JSON array in <paramref name="textAsset"/>.</summary>
    public T[] ParseDB<T>(TextAsset textAsset)
    {
        ArgumentNullException.ThrowIfNull(textAsset);
        return JsonHelper.FromJSON<T>(textAsset.Text);
    }

    /// <summary>Replaces the content of <paramref name="list"/> with the records of the file at <paramref name="path"/>.</summary>
    public void ParseList<T>(List<T> list, string path) => Replace(list, ParseDB<T>(path));

    /// <summary>Replaces the content of <paramref name="list"/> with the records of <paramref name="textAsset"/>.</summary>
    public void ParseList<T>(List<T> list, TextAsset textAsset) => Replace(list, ParseDB<T>(textAsset));

    private static void Replace<T>(List<T> list, T[] records)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        list.AddRange(records);
    }
}
