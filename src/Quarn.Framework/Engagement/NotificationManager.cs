using QuarnFramework.Core;
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using QuarnEngine.Serialization;
using QuarnFramework.Native;

namespace QuarnFramework.Engagement;

/// <summary>
/// The notification service: batches local notifications for the device, cancels them, types incoming push
/// data with duplicate suppression, keeps the claimed gift ids, and offers queued pushes to the game once a
/// second until it takes them. Reached as <c>Quarn.Notif</c>; main thread only.
/// </summary>
public class NotificationManager : Singleton<NotificationManager>
{
    public string localNotifIdKey = "LocalNotifKey";
    public string pushNotifKey = "PushNotifKey";
    public string giftIDKey = "giftID";
    public string urlKey = "url";
    public string giftKey = "gift";
    public string titleKey = "title";
    public string bodyKey = "body";
    public string subtitleKey = "subtitle";
    public string originKey = "origin";
    public bool initialized;
    public bool waitingForToken;
    public int notifIconColor;
    public MD5? hasher;
    public NotificationSchedule notificationSchedule = new();
    public NotificationGift notificationGift = new();
    public LocalNotificationWrapper localNotificationWrapper = new();
    public List<PushCacheData> cacheData = [];
    public Func<PushNotifData, bool>? onReceiveData;
    public NativeWrapper? nativeWrapper;

    private static SaveDataManager Store => AppManager.Instance.saveManager ?? new SaveDataManager();

    public void Initialize(NativeWrapper? inNativeWrapper, Func<PushNotifData, bool>? inOnReceiveData, int inNotifIconColor,
        string androidChannelId, string androidChannelName)
    {
        localNotifIdKey = "LocalNotifKey";
        pushNotifKey = "PushNotifKey";
        giftIDKey = "giftID";
        urlKey = "url";
        giftKey = "gift";
        titleKey = "title";
        bodyKey = "body";
        subtitleKey = "subtitle";
        originKey = "origin";
        cacheData = [];
        nativeWrapper = inNativeWrapper;
        onReceiveData = inOnReceiveData;
        notifIconColor = inNotifIconColor;
        initialized = true;
        notificationGift = Store.GetData<NotificationGift>(pushNotifKey) ?? new NotificationGift();
        notificationSchedule = Store.GetData<NotificationSchedule>(localNotifIdKey) ?? new NotificationSchedule();
        localNotificationWrapper = new LocalNotificationWrapper { androidChannelId = androidChannelId, androidChannelName = androidChannelName };
        hasher?.Dispose();
        hasher = MD5.Create();
    }

    /// <summary>Adds one notification to the open batch and remembers its id for cancelling.</summary>
    public void AddLocalNotification(int id, int type, string title, string message, double delay)
    {
        localNotificationWrapper.ids.Add(id);
        localNotificationWrapper.types.Add(type);
        localNotificationWrapper.titles.Add(title);
        localNotificationWrapper.messages.Add(message);
        localNotificationWrapper.delays.Add(delay);
        // Each id once: the list is only walked to cancel, and grew by six at every suspension otherwise.
        if (!notificationSchedule.scheduledID.Contains(id))
            notificationSchedule.scheduledID.Add(id);
        Store.SetData(localNotifIdKey, notificationSchedule);
    }

    /// <summary>Hands the open batch to the device, then empties it; an empty batch is not sent.</summary>
    public void ScheduleLocalNotifications()
    {
        var batch = localNotificationWrapper;
        if (batch.titles.Count == 0)
            return;
        nativeWrapper?.ScheduleLocalNotifications(batch, notifIconColor);
        batch.ids.Clear();
        batch.types.Clear();
        batch.titles.Clear();
        batch.messages.Clear();
        batch.delays.Clear();
    }

    public void CancelAllLocalNotifications()
    {
        foreach (int id in notificationSchedule.scheduledID)
            nativeWrapper?.CancelLocalNotificationWithId(id);
    }

    /// <summary>Once a second: the token step, then every queued push offered in order; those taken leave the queue.</summary>
    public void Update()
    {
        if (waitingForToken)
        {
            string token = FirebaseManager.Instance.GetDeviceToken();
            if (!string.IsNullOrEmpty(token))
            {
                TrackingManager.Instance.RegisterUninstall(token);
                TrackingManager.Instance.RegisterHelpshiftNotification(token);
                waitingForToken = false;
            }
        }
        if (cacheData.Count == 0 || onReceiveData == null)
            return;
        var taken = new List<PushCacheData>();
        foreach (var item in cacheData.ToArray())
        {
            if (onReceiveData(item.data))
                taken.Add(item);
        }
        foreach (var item in taken)
            cacheData.Remove(item);
    }

    public void ClaimGiftID(string giftID)
    {
        if (notificationGift.processedID.Contains(giftID))
            return;
        notificationGift.processedID.Add(giftID);
        Store.SetData(pushNotifKey, notificationGift);
    }

    public void ClearProcessedPushData()
    {
        notificationGift.processedID.Clear();
        Store.Remove(pushNotifKey);
    }

    /// <summary>Types one push's data and queues it, unless its gift was claimed or the same push is already waiting.</summary>
    public void ProcessPushNotif(IReadOnlyDictionary<string, string> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        string url = GetDataFromDictionary(data, urlKey);
        string giftID = GetDataFromDictionary(data, giftIDKey);
        string gift = GetDataFromDictionary(data, giftKey);
        string title = GetDataFromDictionary(data, titleKey);
        string body = GetDataFromDictionary(data, bodyKey);
        string subtitle = GetDataFromDictionary(data, subtitleKey);
        string origin = GetDataFromDictionary(data, originKey);

        PushNotifType type;
        if (giftID.Length > 0 && url.Length > 0)
            type = PushNotifType.GiftURL;
        else if (giftID.Length > 0)
            type = PushNotifType.Gift;
        else if (url.Length > 0)
            type = PushNotifType.URL;
        else if (origin == "helpshift")
            type = PushNotifType.HelpshiftSupport;
        else
            type = PushNotifType.None;

        if (type is PushNotifType.Gift or PushNotifType.GiftURL && notificationGift.processedID.Contains(giftID))
        {
            Quarn.Log(QuarnLogType.MgrNotif, "Push for gift {0} dropped: already claimed", giftID);
            return;
        }
        var record = new PushNotifData(giftID, url, gift, title, subtitle, body, origin, type);
        int key = HashOf(record);
        if (cacheData.Exists(item => item.hashVal == key))
        {
            Quarn.Log(QuarnLogType.MgrNotif, "Push dropped: the same one is already waiting");
            return;
        }
        cacheData.Add(new PushCacheData(record, key));
    }

    /// <summary>The first four bytes of the MD5 of the record's JSON, little-endian.</summary>
    public int HashOf(PushNotifData record)
    {
        hasher ??= MD5.Create();
        byte[] digest = hasher.ComputeHash(Encoding.UTF8.GetBytes(RecordJson.ToJson(record, false)));
        return BinaryPrimitives.ReadInt32LittleEndian(digest);
    }

    private static string GetDataFromDictionary(IReadOnlyDictionary<string, string> map, string key) =>
        map.TryGetValue(key, out string? value) && value != null ? value : "";
}
