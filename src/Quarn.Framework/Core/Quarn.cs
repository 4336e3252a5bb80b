using System.Globalization;
using System.Text;
using QuarnEngine;
using QuarnFramework.Content;
using QuarnFramework.Core;
using QuarnFramework.Engagement;
using QuarnFramework.Audio;
using QuarnFramework.Utilities;
using QuarnFramework.Online;
using QuarnFramework.Video;
using QuarnFramework.Debug;

namespace QuarnFramework;

/// <summary>
/// The framework's front door: every manager of the framework and its logging.
/// </summary>
public static class Quarn
{
    /// <summary>The identifier of the last timing mark; the bootstrap starts it at "BEGINNING".</summary>
    public static string previousTimeIdentifier = "BEGINNING";

    /// <summary>Real seconds since start-up at the last timing mark.</summary>
    public static float timeNow;

    static Quarn() => ClassState.Register(typeof(Quarn), Reset);

    /// <summary>Music and sound effects.</summary>
    public static AudioManager Audio => AppManager.Instance.audioManager;

    /// <summary>The localized copy.</summary>
    public static CopyManager Copy => AppManager.Instance.copyManager;

    /// <summary>Video playback into a UI image.</summary>
    public static VideoManager Video => AppManager.Instance.videoManager;

    /// <summary>The developer menu, created on first use.</summary>
    public static DebugManager Debug => DebugManager.Instance;

    /// <summary>The built-in object templates.</summary>
    public static PrefabManager Prefab => AppManager.Instance.prefabManager;

    /// <summary>The key-value records of the player.</summary>
    public static SaveDataManager Save => AppManager.Instance.saveManager;

    /// <summary>Touch and gesture input.</summary>
    public static InputManager Input => AppManager.Instance.inputManager;

    /// <summary>The loaded content bundles.</summary>
    public static AssetBundleManager Asset => AppManager.Instance.assetBundleManager;

    /// <summary>The player's data-protection consent.</summary>
    public static GDPRManager GDPR => AppManager.Instance.gdprManager;

    /// <summary>Advertising, created on first use.</summary>
    public static Monetization.AdsManager Ads => Monetization.AdsManager.Instance;

    /// <summary>In-app purchases, created on first use.</summary>
    public static Monetization.IAPManager IAP => Monetization.IAPManager.Instance;
    /// <summary>Analytics, attribution, crash reports, social events and the support desk.</summary>
    public static TrackingManager Tracking => TrackingManager.Instance;

    /// <summary>Remote configuration and push messages.</summary>
    public static FirebaseManager Firebase => FirebaseManager.Instance;

    /// <summary>Local notifications and received pushes.</summary>
    public static NotificationManager Notif => NotificationManager.Instance;

    /// <summary>Social login, invitations and sharing.</summary>
    public static FacebookManager Facebook => FacebookManager.Instance;
    /// <summary>The device's inbox.</summary>
    public static InboxManager Inbox => AppManager.Instance.inboxManager;

    /// <summary>The game's leaderboard logic.</summary>
    public static LeaderboardManager Leaderboard => AppManager.Instance.leaderboardManager;

    /// <summary>The studio backend's client, with the cloud save and the web view; created on first use.</summary>
    public static OnlineManager Online => OnlineManager.Instance;

    /// <summary>The web request queue, created on first use and kept for the life of the app.</summary>
    public static WebRequestManager Web => WebRequestManager.Instance;

    /// <summary>Writes "category: message", the message being <paramref name="format"/> filled with <paramref name="args"/>.</summary>
    public static void Log(QuarnLogType type, string format, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(format);
        QuarnEngine.Log.Info(Line(type, format, args));
    }

    /// <summary>
    /// Writes one entry: "category: message \n", then "Key k val v \n" for each entry of <paramref name="dict"/>
    /// in its order.
    /// </summary>
    public static void LogDictionary(QuarnLogType type, IReadOnlyDictionary<string, string> dict, string format, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(dict);
        ArgumentNullException.ThrowIfNull(format);
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{Line(type, format, args)} \n");
        foreach (var (key, value) in dict)
            text.Append(CultureInfo.InvariantCulture, $"Key {LogText.Escape(key)} val {LogText.Escape(value)} \n");
        QuarnEngine.Log.Info(text.ToString());
    }

    /// <summary>
    /// Writes how many real seconds passed since the previous mark, naming both marks, and makes
    /// <paramref name="identifier"/> the previous mark.
    /// </summary>
    public static void LogTime(string identifier)
    {
        float now = (float)(World.Current?.RealNow ?? Time.RealSinceStartup);
        QuarnEngine.Log.Info(string.Format(CultureInfo.InvariantCulture, "[TIMING] {0} - {1}took {2:0.000}sec",
            previousTimeIdentifier, identifier, now - timeNow));
        previousTimeIdentifier = identifier;
        timeNow = now;
    }

    /// <summary>Back to no timing mark yet.</summary>
    internal static void Reset()
    {
        previousTimeIdentifier = "BEGINNING";
        timeNow = 0;
    }

    // Invariant culture: a log line reads the same on every device.
    // Arguments are often outside text (names from a header, URLs): escaped, so they cannot forge a line.
    // A format that does not fit its arguments is written as it stands: a log call never throws.
    private static string Line(QuarnLogType type, string format, object?[]? args)
    {
        args ??= [];
        var safe = new object?[args.Length];
        for (int i = 0; i < args.Length; i++)
            safe[i] = args[i] is string text ? LogText.Escape(text) : args[i];
        string message;
        try
        {
            message = string.Format(CultureInfo.InvariantCulture, format, safe);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // a format that does not fit, or an argument whose ToString throws
            message = safe.Length == 0 ? format : format + " [" + string.Join(", ", safe.Select(Text)) + "]";
        }
        return type + ": " + message;

        static string Text(object? value)
        {
            try
            {
                return LogText.Escape(Convert.ToString(value, CultureInfo.InvariantCulture));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                return $"<{value?.GetType().Name} that cannot be written>";
            }
        }
    }
}
