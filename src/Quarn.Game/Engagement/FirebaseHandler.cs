using System.Reflection;
using QuarnEngine.Serialization;
using QuarnFramework;
using QuarnFramework.Engagement;

namespace Game;

/// <summary>
/// The game's side of remote configuration: registers the game configuration's defaults, reads the fetched values
/// into the shared <see cref="GameConfig"/>, caches it and applies it once (store products, banner visibility).
/// </summary>
public class FirebaseHandler
{
    public Main? main;
    public GameSupport? gameSupport;
    public GameConfig gameConfig = new();
    public UserData? userData;
    public bool onlineConfigInitialized;
    public GameConfig? cachedGameConfig;
    public string cachedGameConfigKey = "cachedGameConfig";
    public string channelId = "";
    public string channelName = "";

    /// <summary>
    /// Where the applied configuration reaches the store flow (its <c>InitWithOnlineConfig</c>); the hub sets it
    /// to the store handler once that handler takes configurations.
    /// </summary>
    public Action<GameConfig>? StoreConfigHook { get; set; }

    /// <summary>Where the applied configuration shows or hides the footer banner (the ad flow's <c>SetBannerVisibility</c>).</summary>
    public Action<bool>? BannerVisibilityHook { get; set; }

    private static FirebaseManager Service => FirebaseManager.Instance;

    private static readonly FieldInfo[] ConfigFields = typeof(GameConfig).GetFields(BindingFlags.Public | BindingFlags.Instance);

    public void Init(Main inMain)
    {
        ArgumentNullException.ThrowIfNull(inMain);
        main = inMain;
        gameSupport = inMain.gameSupport;
        gameConfig = inMain.gameConfig;
        userData = inMain.userData;
        onlineConfigInitialized = false;
        cachedGameConfigKey = "cachedGameConfig";
        var defaults = new Dictionary<string, object>();
        foreach (var field in ConfigFields)
        {
            object? value = field.GetValue(gameConfig);
            defaults[field.Name] = field.FieldType.IsArray ? "" : RecordJson.ToJson(value, field.FieldType);
        }
        Service.Init(defaults);
    }

    public bool IsOnlineConfigRetrieved() => Service.IsOnlineConfigRetrieved();

    public string GetUserID() => Service.GetUserID();

    public string GetInstanceID() => Service.GetInstanceID();

    public void RequestPushNotifPermission() => Service.RequestPushNotifPermission();

    /// <summary>Reads the fetched configuration, or the cached one when none was fetched; called once at gameplay start.</summary>
    public void LoadResources()
    {
        if (!IsOnlineConfigRetrieved())
        {
            LoadCachedResources();
            return;
        }
        var resources = new Dictionary<string, string>();
        foreach (var field in ConfigFields)
        {
            string value = Service.LoadOnlineResources(field.Name);
            if (!string.IsNullOrEmpty(value))
                resources[field.Name] = value;
        }
        ParseOnlineConfig(ref gameConfig.adsConfig, resources, "adsConfig");
        if (resources.TryGetValue("iapConfigs", out string? iapText))
        {
            var products = GetJsonArray<IAPConfig>(iapText);
            if (products != null)
                gameConfig.iapConfigs = products;
            else
                Quarn.Log(QuarnLogType.GameFirebase, "Remote iapConfigs is not a list of products; keeping the current ones");
        }
        InitOnlineConfigs();
        SaveCacheConfig();
    }

    /// <summary>Writes the game configuration under "cachedGameConfig".</summary>
    public void SaveCacheConfig() => main?.SaveManager.SetData(cachedGameConfigKey, gameConfig);

    /// <summary>Keeps handlers for an in-app message of <paramref name="eventTrigger"/>.</summary>
    public void RequestIAM(string eventTrigger) =>
        Service.RequestIAM(eventTrigger,
            new Dictionary<string, object> { ["userLevel"] = 4, ["experience"] = 100, ["missionName"] = "Framework" },
            OnInAppMessageShown, OnInAppMessageDismissed, OnInAppMessageActionPressed);

    public void OnInAppMessageShown() => gameSupport?.nativeWrapper?.ShowAlert("IAM", "IAM Shown");

    public void OnInAppMessageDismissed() => gameSupport?.nativeWrapper?.ShowAlert("IAM", "IAM Dismissed");

    public void OnInAppMessageActionPressed(string customAction) =>
        gameSupport?.notificationHandler?.ParseDeepLinkData(customAction, false);

    private void LoadCachedResources()
    {
        cachedGameConfig = main?.SaveManager.GetData<GameConfig>(cachedGameConfigKey);
        if (cachedGameConfig == null)
            return;
        gameConfig.InitFromOtherData(cachedGameConfig);
        InitOnlineConfigs();
    }

    private void InitOnlineConfigs()
    {
        if (onlineConfigInitialized)
            return;
        StoreConfigHook?.Invoke(gameConfig);
        if (!gameConfig.adsConfig.footerBannerAdsEnabled)
            BannerVisibilityHook?.Invoke(false);
        else if (!(userData?.adsRemoved ?? false))
            BannerVisibilityHook?.Invoke(true);
        onlineConfigInitialized = true;
    }

    // A value that is not the record's JSON keeps the current one: a bad remote value must not wipe the configuration.
    private static void ParseOnlineConfig<T>(ref T target, Dictionary<string, string> resourceMap, string key) where T : class
    {
        if (!resourceMap.TryGetValue(key, out string? text))
            return;
        if (RecordJson.TryFromJson<T>(text, out var value, out string error) && value != null)
            target = value;
        else
            Quarn.Log(QuarnLogType.GameFirebase, "Remote {0} unreadable, keeping the current value: {1}", key, error);
    }

    private static T[]? GetJsonArray<T>(string json) =>
        RecordJson.TryFromJson<Wrapper<T>>("{ \"array\": " + json + "}", out var wrapper, out _) ? wrapper?.array : null;
}
