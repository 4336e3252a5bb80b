namespace QuarnEngine;

/// <summary>What one world's application is: its frame rate, its own link scheme and how it opens links.</summary>
public sealed class ApplicationState
{
    internal ApplicationState(string? ownScheme, Action<Uri>? urlOpener)
    {
        if (ownScheme != null && (ownScheme.Length == 0 || !Uri.CheckSchemeName(ownScheme)))
            throw new ArgumentException($"the own scheme must be a link scheme such as \"myapp\", got '{ownScheme}'", nameof(ownScheme));
        OwnScheme = ownScheme;
        UrlOpener = urlOpener;
    }

    /// <summary>Frames per second the host aims for; 0 or less means as fast as the display allows.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The app's own link scheme (without "://"), or null when it has none.</summary>
    public string? OwnScheme { get; }

    /// <summary>Opens web and mail links in the system; null: links are only logged.</summary>
    public Action<Uri>? UrlOpener { get; set; }

    /// <summary>Raised for links of <see cref="OwnScheme"/>.</summary>
    public event Action<Uri>? OwnSchemeOpened;

    internal void RaiseOwnScheme(Uri uri) => OwnSchemeOpened?.Invoke(uri);

    internal void ClearHandlers() => OwnSchemeOpened = null;
}
