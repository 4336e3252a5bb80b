namespace QuarnFramework.Content;

/// <summary>The content header "onlineAssets.txt": every bundle of this app version and where the files are.</summary>
public class HeaderData
{
    /// <summary>Every bundle, in the server's order.</summary>
    public OnlineAsset[] assets = [];

    /// <summary>The folder URL of the bundle files, ending with "/"; a file's URL is this followed by its name.</summary>
    public string url = "";
}
