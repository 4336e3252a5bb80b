namespace Quarn.Engine;

/// <summary>The running application: frame rate, quitting and opening links.</summary>
public static class Application
{
    private static readonly string[] webAndMail = ["http", "https", "mailto"];

    /// <summary>Frames per second the host aims for; 0 or less means as fast as the display allows.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>
    /// The app's own link scheme (without "://"); links of this scheme are handed to <see cref="OwnSchemeOpened"/>
    /// instead of the system.
    /// </summary>
    public static string OwnScheme { get; set; } = "quarn";

    /// <summary>Opens web and mail links in the system; set by the host. Null: links are only logged.</summary>
    public static Action<Uri>? UrlOpener { get; set; }

    /// <summary>Raised for links of <see cref="OwnScheme"/>.</summary>
    public static event Action<Uri>? OwnSchemeOpened;

    /// <summary>Asks the host to quit through the normal quit path after this frame.</summary>
    public static void Quit()
    {
        var world = World.Current;
        if (world == null)
            return;
        Log.Info("Application.Quit requested");
        world.RequestQuit();
    }

    /// <summary>
    /// Opens a link. Only http, https, mailto and the app's own scheme are opened; anything else (files,
    /// programs, unknown schemes) is refused with a log line. Returns whether the link was opened.
    /// </summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            Log.Warning($"OpenUrl refused a text that is not an absolute link: '{url}'");
            return false;
        }
        if (string.Equals(uri.Scheme, OwnScheme, StringComparison.OrdinalIgnoreCase))
        {
            OwnSchemeOpened?.Invoke(uri);
            return true;
        }
        if (Array.IndexOf(webAndMail, uri.Scheme.ToLowerInvariant()) < 0)
        {
            Log.Warning($"OpenUrl refused the scheme '{uri.Scheme}'");
            return false;
        }
        Log.Info($"OpenUrl {uri.Scheme}:{(uri.Scheme == "mailto" ? "…" : uri.Host)}");
        try
        {
            UrlOpener?.Invoke(uri);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, "OpenUrl");
            return false;
        }
    }
}
