namespace QuarnEngine;

/// <summary>
/// The current world's application (<see cref="World.Application"/>): frame rate, quitting and opening links. Its own
/// scheme and link opener come from the options its host gave the world.
/// </summary>
public static class Application
{
    private static readonly string[] webAndMail = ["http", "https", "mailto"];

    /// <summary>Frames per second the host aims for; 0 or less means as fast as the display allows. 60 with no world.</summary>
    public static int TargetFrameRate
    {
        get => World.Current?.Application.TargetFrameRate ?? 60;
        set => World.Require().Application.TargetFrameRate = value;
    }

    /// <summary>
    /// The app's own link scheme (without "://"); links of this scheme are handed to <see cref="OwnSchemeOpened"/>
    /// instead of the system. Null when the app has none (or no world runs).
    /// </summary>
    public static string? OwnScheme => World.Current?.Application.OwnScheme;

    /// <summary>Opens web and mail links in the system; the host passes it. Null: links are only logged.</summary>
    public static Action<Uri>? UrlOpener
    {
        get => World.Current?.Application.UrlOpener;
        set => World.Require().Application.UrlOpener = value;
    }

    /// <summary>Raised for links of <see cref="OwnScheme"/> in the current world.</summary>
    public static event Action<Uri>? OwnSchemeOpened
    {
        add => World.Require().Application.OwnSchemeOpened += value;
        remove
        {
            if (World.Current is { } world)
                world.Application.OwnSchemeOpened -= value;
        }
    }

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
        var app = World.Current?.Application;
        if (app?.OwnScheme != null && string.Equals(uri.Scheme, app.OwnScheme, StringComparison.OrdinalIgnoreCase))
        {
            app.RaiseOwnScheme(uri);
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
            app?.UrlOpener?.Invoke(uri);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, "OpenUrl");
            return false;
        }
    }
}
