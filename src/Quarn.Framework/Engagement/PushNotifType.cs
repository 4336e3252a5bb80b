/*
 * Classifies a push: ProcessPushNotif tests gift id and url first, then origin.
 */
namespace QuarnFramework.Engagement;

public enum PushNotifType
{
    None = 0,
    Gift = 1,
    URL = 2,
    GiftURL = 3,
    HelpshiftSupport = 4,
    Ignored = 5,
}
