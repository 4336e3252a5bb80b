namespace QuarnPlatform.Desktop.Engagement;

/// <summary>Asks the player to confirm a social-network action, listing what it gives the app. Main thread.</summary>
public interface ISocialConsentDialog
{
    /// <summary>Shows the question; <paramref name="answered"/> runs once with the player's choice.</summary>
    void Ask(string title, IReadOnlyList<string> lines, string confirmLabel, Action<bool> answered);
}
