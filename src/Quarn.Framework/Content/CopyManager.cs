using QuarnEngine;
using QuarnEngine.Content;
using QuarnEngine.Serialization;

namespace QuarnFramework.Content;

/// <summary>
/// The player-facing texts of the current language, by copy id. A language's copy file "Copy/copy_" + its name
/// is read from the persistent data folder (with ".json") when one was put there, else from the built-in
/// resources. Every start begins in English.
/// </summary>
public class CopyManager
{
    private const string CopyFolder = "Copy/copy_";

    private LangSupport currentLanguage;
    private readonly Dictionary<string, string> copyDict = new(StringComparer.Ordinal);

    /// <summary>The language whose copy the table holds.</summary>
    public LangSupport CurrentLanguage => currentLanguage;

    /// <summary>Number of texts in the table.</summary>
    public int Count => copyDict.Count;

    /// <summary>Raised with the new language once its copy is in the table, so that what is on screen can be written again.</summary>
    public event Action<LangSupport>? LanguageChanged;

    /// <summary>Starts with no language and loads English.</summary>
    public void Init()
    {
        currentLanguage = LangSupport.None;
        copyDict.Clear();
        ChangeLanguage(LangSupport.ENG);
    }

    /// <summary>Loads the copy of <paramref name="language"/>; nothing happens when it is the current one.</summary>
    public void ChangeLanguage(LangSupport language)
    {
        if (language == currentLanguage)
            return;
        currentLanguage = language;
        copyDict.Clear();
        var copy = ReadCopy(CopyFolder + language);
        if (copy != null)
        {
            foreach (var entry in copy.contents)
            {
                if (entry != null && !string.IsNullOrEmpty(entry.id))
                    copyDict[entry.id] = entry.copy;
            }
        }
        LanguageChanged?.Invoke(language);
    }

    /// <summary>
    /// The text of <paramref name="id"/>; "null" for a missing or empty id. An id the copy lacks gives the id
    /// itself, so the screen shows what is missing instead of failing.
    /// </summary>
    public string GetCopy(string? id)
    {
        if (string.IsNullOrEmpty(id))
            return "null";
        if (copyDict.TryGetValue(id, out var text))
            return text;
        Log.Warning($"copy \"{id}\" is missing from the {currentLanguage} copy");
        return id;
    }

    /// <summary>The language code sent to the backend: "EN", "ID", or empty.</summary>
    public string GetCurrentLanguageString() => currentLanguage switch
    {
        LangSupport.ENG => "EN",
        LangSupport.IDN => "ID",
        _ => "",
    };

    private static CopyWrapper? ReadCopy(string name)
    {
        var downloaded = Path.Combine(AppPaths.PersistentData, name + ".json");
        if (File.Exists(downloaded))
        {
            try
            {
                if (RecordJson.TryFromJson<CopyWrapper>(File.ReadAllText(downloaded), out var fromFile, out var error))
                    return fromFile;
                Log.Warning($"copy file {downloaded} cannot be read ({error}); the built-in copy is used");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"copy file {downloaded} cannot be read ({e.Message}); the built-in copy is used");
            }
        }
        var builtIn = Resources.Load<TextAsset>(name);
        if (builtIn == null)
        {
            Log.Error($"there is no copy \"{name}\"");
            return null;
        }
        if (RecordJson.TryFromJson<CopyWrapper>(builtIn.Text, out var copy, out var reason))
            return copy;
        Log.Error($"built-in copy \"{name}\" cannot be read ({reason})");
        return null;
    }
}
