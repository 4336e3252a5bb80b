using QuarnEngine;
using QuarnFramework.Config;

namespace Game;

/// <summary>Storage keys and content paths shared across the game.</summary>
public static class Parameter
{
    /// <summary>Storage key of the player record.</summary>
    public static readonly string USERDATA_KEY = "userData";

    /// <summary>Storage key of the tracking record.</summary>
    public static readonly string TRACKINGDATA_KEY = "trackingData";

    /// <summary>Storage key of the bundle checksum list.</summary>
    public static readonly string BUNDLE_CRC_KEY = "assetbundlecrc";

    /// <summary>Folder of content bundles under the persistent data and shipped-files folders.</summary>
    public static readonly string BUNDLE_FOLDER = "/Bundle/";

    /// <summary>Name of the content header file.</summary>
    public static readonly string S3_FILENAME = "onlineAssets.txt";

    /// <summary>Name of the list of shipped files copied on the first run.</summary>
    public static readonly string INITIAL_TO_COPY_FILE = "toCopy";

    /// <summary>Where this version's content lives: the content server, "android/", "live/", the app version, "/".</summary>
    public static string S3_BUNDLE_PATH => AppConfig.Instance.GetContentBaseURL() + "android/" + "live/" + Device.AppVersion + "/";
}
