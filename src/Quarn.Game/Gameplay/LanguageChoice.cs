using QuarnFramework.Content;
using QuarnFramework.Core;

namespace Game;

/// <summary>
/// The player's choice of language, kept in the app's store under its own key (the copy service itself starts in
/// English at every start), and put in force when the game screen opens and whenever the player changes it.
/// </summary>
public static class LanguageChoice
{
    /// <summary>The store key of the choice; its value is the language's name ("ENG", "IDN").</summary>
    public const string KEY = "languageKey";

    /// <summary>The languages a player can choose, in the order the settings show them.</summary>
    public static readonly IReadOnlyList<LangSupport> Choices = [LangSupport.ENG, LangSupport.IDN];

    /// <summary>The stored choice; none when nothing, or something not a choosable language, is stored.</summary>
    public static LangSupport? Load(SaveDataManager save)
    {
        ArgumentNullException.ThrowIfNull(save);
        if (!save.HasKey(KEY))
            return null;
        return Enum.TryParse<LangSupport>(save.GetString(KEY), ignoreCase: false, out var language) && Choices.Contains(language)
            ? language
            : null;
    }

    /// <summary>Loads the copy of <paramref name="language"/> and keeps the choice durably; false for a language that cannot be chosen.</summary>
    public static bool Choose(CopyManager copy, SaveDataManager save, LangSupport language)
    {
        ArgumentNullException.ThrowIfNull(copy);
        ArgumentNullException.ThrowIfNull(save);
        if (!Choices.Contains(language))
            return false;
        // kept first: what follows the change on screen must not keep the choice from being saved
        save.SetString(KEY, language.ToString());
        copy.ChangeLanguage(language);
        return true;
    }

    /// <summary>Puts the stored choice in force; nothing when none is stored.</summary>
    public static void ApplyStored(CopyManager copy, SaveDataManager save)
    {
        ArgumentNullException.ThrowIfNull(copy);
        if (Load(save) is { } language)
            copy.ChangeLanguage(language);
    }
}
