using QuarnFramework.Native;

namespace Game;

/// <summary>Sharing through the device; <see cref="processingShare"/> is up from a share until its answer.</summary>
public class ShareHandler
{
    private GameSupport? gameSupport;
    public bool processingShare;
    public Dictionary<string, object> customMetaDataMap = [];

    public void Init(Main inMain)
    {
        ArgumentNullException.ThrowIfNull(inMain);
        gameSupport = inMain.gameSupport;
        customMetaDataMap = [];
        processingShare = false;
    }

    /// <summary>Shares through the device; the flag goes up after the call, as the answer always comes later.</summary>
    public void ShareTo(ShareType type, string title, string message, string imagePath)
    {
        gameSupport?.nativeWrapper?.ShareTo(type, title, message, imagePath);
        processingShare = true;
    }

    public void OnShareSuccess(string val) => processingShare = false;

    public void OnShareFailed(string val) => processingShare = false;
}
