/*
 * Carries one push's texts and type from ProcessPushNotif to the game's onReceiveData handler,
 * while HashOf hashes its JSON to spot a push already waiting.
 */
namespace QuarnFramework.Engagement;

/// <summary>One received push message, typed.</summary>
public class PushNotifData
{
    public string giftID = "";
    public string url = "";
    public string gift = "";
    public string title = "";
    public string subtitle = "";
    public string message = "";
    public string origin = "";
    public PushMediaData mediaData = new();
    public PushNotifType type;

    public PushNotifData()
    {
    }

    /// <summary>
    /// The strings are positional, so a swapped pair still compiles; ProcessPushNotif passes the
    /// push's body as inMessage.
    /// </summary>
    public PushNotifData(string inGiftID, string inUrl, string inGift, string inTitle, string inSubtitle, string inMessage,
        string inOrigin, PushNotifType inType)
    {
        giftID = inGiftID;
        url = inUrl;
        gift = inGift;
        title = inTitle;
        subtitle = inSubtitle;
        message = inMessage;
        origin = inOrigin;
        type = inType;
    }
}
