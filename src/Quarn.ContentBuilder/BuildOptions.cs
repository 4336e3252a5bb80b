namespace QuarnContentBuilder;

/// <summary>What to build: the source content folder, the output folder, the app version and the content address.</summary>
internal sealed record BuildOptions(string ContentDirectory, string OutputDirectory, string Version, string BaseUrl)
{
    /// <summary>Address that the header names when none is given; the development backend puts its own in.</summary>
    public const string DefaultBaseUrl = "http://127.0.0.1/";

    /// <summary>The folder URL of this version's files: base, "android/", "live/", version, "/".</summary>
    public string FolderUrl => BaseUrl + "android/live/" + Version + "/";

    /// <summary>Where the content server serves this version from.</summary>
    public string ServerDirectory => Path.Combine(OutputDirectory, "server", "android", "live", Version);

    /// <summary>The shipped copies, as the app's streaming-assets folder holds them.</summary>
    public string StreamingDirectory => Path.Combine(OutputDirectory, "streaming");
}
