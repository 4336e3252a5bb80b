using QuarnEngine;

namespace QuarnPlatform.Desktop.Engagement;

/// <summary>The consent dialog of a run without a window: answers with <see cref="Answer"/> and logs what was asked.</summary>
public sealed class PresetConsentDialog : ISocialConsentDialog
{
    /// <summary>The answer given to every question.</summary>
    public bool Answer { get; set; } = true;

    /// <summary>The questions asked so far, by title.</summary>
    public List<string> Asked { get; } = [];

    public void Ask(string title, IReadOnlyList<string> lines, string confirmLabel, Action<bool> answered)
    {
        ArgumentNullException.ThrowIfNull(answered);
        Asked.Add(title);
        Log.Info($"Social network asks \"{title}\" ({string.Join(", ", lines)}): {(Answer ? confirmLabel : "Cancel")}");
        answered(Answer);
    }
}
