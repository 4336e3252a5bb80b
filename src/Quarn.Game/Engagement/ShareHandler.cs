using System.Globalization;
using System.Text;
using QuarnEngine;
using QuarnFramework.Config;
using QuarnFramework.Engagement;
using QuarnFramework.Native;

namespace Game;

/// <summary>
/// Sharing through the device, the support e-mail, and the metadata map handed to the support desk.
/// <see cref="processingShare"/> is up from a share until the device answers.
/// </summary>
public class ShareHandler
{
    public Main? main;
    private GameSupport? gameSupport;
    public bool processingShare;
    public Dictionary<string, object> customMetaDataMap = [];

    public void Init(Main inMain)
    {
        ArgumentNullException.ThrowIfNull(inMain);
        main = inMain;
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

    public void ShareLink(string title, string url)
    {
        gameSupport?.nativeWrapper?.ShareLink(title, url);
        processingShare = true;
    }

    /// <summary>The device answered a share: true when it was shared.</summary>
    public event Action<bool>? ShareFinished;

    public void OnShareSuccess(string val)
    {
        processingShare = false;
        ShareFinished?.Invoke(true);
    }

    public void OnShareFailed(string val)
    {
        processingShare = false;
        ShareFinished?.Invoke(false);
    }

    public bool IsProcessingShare() => processingShare;

    /// <summary>
    /// Sets the support metadata. The privacy and social entries follow the current consent and login: a player
    /// who logs out or withdraws consent no longer sends them.
    /// </summary>
    public void UpdateHelpshiftMetaData()
    {
        customMetaDataMap["Product"] = ProductInfo.Name;
        customMetaDataMap["Platform"] = "Android";
        customMetaDataMap["Version"] = Device.AppVersion;
        customMetaDataMap["UserID"] = gameSupport?.firebaseHandler?.GetUserID() ?? "null";
        var consent = ConsentState.Data;
        if (!consent.supportEnabled)
            customMetaDataMap["enableFullPrivacy"] = "yes";
        else
            customMetaDataMap.Remove("enableFullPrivacy");
        var fb = gameSupport?.fbHandler;
        if (fb != null && fb.IsLoggedIn() && consent.analyticsEnabled)
        {
            customMetaDataMap["FacebookID"] = fb.profile.userID;
            customMetaDataMap["FacebookName"] = fb.GetUserFullName();
            customMetaDataMap["FacebookMail"] = fb.profile.email;
        }
        else
        {
            customMetaDataMap.Remove("FacebookID");
            customMetaDataMap.Remove("FacebookName");
            customMetaDataMap.Remove("FacebookMail");
        }
    }

    /// <summary>The support e-mail: subject from the product, platform and version; the metadata below a marker line.</summary>
    public void SendSupportMail()
    {
        UpdateHelpshiftMetaData();
        string subject = string.Format(CultureInfo.InvariantCulture, "{0} - {1} {2}",
            customMetaDataMap["Product"], customMetaDataMap["Platform"], customMetaDataMap["Version"]);
        var body = new StringBuilder("=====================================\nPlease write above this line\n");
        foreach (var (key, value) in customMetaDataMap)
            body.Append('\n').Append(CultureInfo.InvariantCulture, $"{key} = {value}");
        gameSupport?.nativeWrapper?.SendSupportMail(subject, body.ToString(), AppConfig.Instance.GetEmailRecipient());
    }
}
