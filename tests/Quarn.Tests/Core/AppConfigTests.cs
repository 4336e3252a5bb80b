/*
 * Feeds AppConfig with settings from memory, from files and from the environment, and checks what
 * its getters return. Most tests call Settings.Use or AppConfig.Configure first and read
 * AppConfig.Instance afterwards, since both act on class-wide state. The tablet test stands apart
 * and fills an AppConfigData directly.
 */
using QuarnEngine;
using QuarnTests.Support;
using QuarnFramework.Config;

namespace QuarnTests.Core;

[Collection(typeof(ClassWideState))]
public sealed class AppConfigTests : IDisposable
{
    /// <summary>
    /// Made anew for each test case; only the settings file test writes into it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("quarn-settings-").FullName;

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Instance_StartsWithTheSwitchesOfTheBuild()
    {
        Settings.Use();
        var config = AppConfig.Instance;
        Assert.True(config.isTrackingEnabled);
        Assert.False(config.isAppsFlyerDebug);
        Assert.False(config.isQADevice);
        Assert.False(config.isIAPSandbox);
        // Instance hands out one shared object, so a change made through it is seen by later
        // callers.
        Assert.Same(config, AppConfig.Instance);
        Assert.Equal(15162438, config.GetNotificationBackgroundColor());
        Assert.Equal(5, AppConfig.firebase_resource_timeout);
    }

    [Fact]
    public void Settings_ReachEveryGetter()
    {
        // The names must be spelled exactly as the settings spell them, "emailRecepient" included;
        // another spelling would not reach its getter.
        Settings.Use(
            ("emailRecepient", "help@studio.test"), ("notificationTitle", "Title"), ("awsAccessKey", "AK"),
            ("awsSecretKey", "SK"), ("vendrelAPIKey", "API"), ("vendrelEndpoint", "https://backend.test"),
            ("appsflyerKey", "AF"), ("privacyPolicyLink", "https://studio.test/privacy"), ("helpshiftApiKey", "HK"),
            ("helpshiftDomainName", "desk.test"), ("facebookAppId", "FB"), ("appLovinKey", "AL"), ("appID", "com.studio.game"),
            ("adMobAppId", "AM"), ("productionMaxBannerId", "pb"), ("productionMaxInterstitialId", "pi"),
            ("productionMaxRewardedId", "pr"), ("developmentMaxBannerId", "db"), ("googleBillingKey", "GB"),
            ("helpshiftAppId", "HA"));
        var c = AppConfig.Instance;
        // The two lists are compared by position, so a new setting has to be added at the same
        // place in both.
        Assert.Equal(
            ["help@studio.test", "Title", "AK", "SK", "API", "https://backend.test", "AF", "https://studio.test/privacy", "HK",
             "desk.test", "FB", "AL", "com.studio.game", "AM", "GB", "HA"],
            [c.GetEmailRecipient(), c.GetNotificationTitle(), c.GetAWSAccessKey(), c.GetAWSSecretKey(), c.GetVendrelAPIKey(),
             c.GetVendrelEndpoint(), c.GetAppsflyerDevKey(), c.GetPrivacyPolicyLink(), c.GetHelpshiftApiKey(),
             c.GetHelpshiftDomainName(), c.GetFacebookAppId(), c.GetAppLovinKey(), c.GetAppsFlyerAppId(), c.GetAdMobAppId(),
             c.GetGoogleBillingKey(), c.GetHelpshiftAppId()]);
        // The banner getter returns the production id "pb" although a development id is set too;
        // "db" is read through Data.
        Assert.Equal(["pb", "pi", "pr"], [c.GetMaxBannerID(), c.GetMaxInterstitialID(), c.GetMaxRewardedVideoID()]);
        Assert.Equal("db", c.Data.developmentMaxBannerId);
        // The store address is built from appID, and the rating address is the same one.
        Assert.Equal("market://details?id=com.studio.game", c.GetStoreURL());
        Assert.Equal(c.GetStoreURL(), c.GetRateAppURL());
    }

    [Fact]
    public void Addresses_FollowTheBackendInUseAndAreNormalised()
    {
        // Only the backend address is set, with a slash at its end. The backend getter drops the
        // slash, while the time source and content addresses fall back to the backend and keep
        // exactly one.
        Settings.Use(("vendrelEndpoint", "http://127.0.0.1:5080/"));
        var c = AppConfig.Instance;
        Assert.Equal("http://127.0.0.1:5080", c.GetVendrelEndpoint());
        Assert.Equal("http://127.0.0.1:5080/", c.GetTimeSourceURL());
        Assert.Equal("http://127.0.0.1:5080/", c.GetContentBaseURL());

        // The fallback is worked out at each read, so both addresses follow a backend changed at
        // run time.
        AppConfig.Instance.SetVendrelEndpoint("http://127.0.0.1:41234");
        Assert.Equal("http://127.0.0.1:41234/", c.GetTimeSourceURL());
        Assert.Equal("http://127.0.0.1:41234/", c.GetContentBaseURL());

        Settings.Use(("vendrelEndpoint", "http://a.test"), ("timeSourceURL", "http://time.test/"), ("contentBaseURL", "http://cdn.test/q"));
        Assert.Equal("http://time.test/", AppConfig.Instance.GetTimeSourceURL());
        Assert.Equal("http://cdn.test/q/", AppConfig.Instance.GetContentBaseURL());
    }

    [Fact]
    public void SetVendrelEndpoint_ReplacesTheAddressInUse()
    {
        Settings.Use(("vendrelEndpoint", "http://first.test"));
        AppConfig.Instance.SetVendrelEndpoint("http://discovered.test");
        Assert.Equal("http://discovered.test", AppConfig.Instance.GetVendrelEndpoint());
        // The new address is written into Data too, so the getter and Data agree.
        Assert.Equal("http://discovered.test", AppConfig.Instance.Data.vendrelEndpoint);
    }

    [Fact]
    public void SettingsFile_IsOverriddenByTheEnvironment()
    {
        // Each setting shows one layer. vendrelAPIKey is only in the shared defaults, so it comes
        // from there; appID is in both files and the settings file wins; emailRecepient is also in
        // the environment, which beats the file.
        File.WriteAllText(Path.Combine(folder, AppConfig.SharedDefaultsFileName), """{ "AppConfig": { "vendrelAPIKey": "SHARED", "appID": "com.shared" } }""");
        File.WriteAllText(Path.Combine(folder, AppConfig.SettingsFileName), """{ "AppConfig": { "appID": "com.file", "emailRecepient": "file@studio.test" } }""");
        // After the QUARN_ prefix, the double underscore stands for the separator between section
        // and key, so this sets AppConfig:emailRecepient.
        const string variable = "QUARN_AppConfig__emailRecepient";
        Environment.SetEnvironmentVariable(variable, "env@studio.test");
        try
        {
            AppConfig.Configure(AppConfig.CreateSettingsBuilder(folder).Build());
            var c = AppConfig.Instance;
            Assert.Equal("SHARED", c.GetVendrelAPIKey());
            Assert.Equal("com.file", c.GetAppsFlyerAppId());
            Assert.Equal("env@studio.test", c.GetEmailRecipient());
        }
        finally
        {
            // The variable belongs to the whole process; left set, it would override the recipient
            // in later tests that build their settings from the environment.
            Environment.SetEnvironmentVariable(variable, null);
        }
    }

    [Fact]
    public void ShippedSettingsFile_HoldsNoSecretAndEqualDevelopmentAdUnits()
    {
        // Reads the settings files found beside the built tests, not ones written by the test.
        AppConfig.Configure(AppConfig.CreateSettingsBuilder(AppContext.BaseDirectory).Build());
        var d = AppConfig.Instance.Data;
        Assert.Equal("", d.awsAccessKey);
        Assert.Equal("", d.awsSecretKey);
        Assert.NotEqual("", d.productionMaxBannerId);
        Assert.Equal([d.productionMaxBannerId, d.productionMaxInterstitialId, d.productionMaxRewardedId],
            [d.developmentMaxBannerId, d.developmentMaxInterstitialId, d.developmentMaxRewardedId]);
        Assert.Equal(392, d.googleBillingKey.Length);
        // Base64 turns 4 characters into 3 bytes, so 392 characters without padding give 392 / 4 *
        // 3 = 294 bytes. A key that was cut or mistyped in length fails here.
        Assert.Equal(294, Convert.FromBase64String(d.googleBillingKey).Length);
    }

    [Fact]
    public void ReadingTheSettings_LogsNoValue()
    {
        // Capture starts before the settings are handed over, so messages logged while loading
        // them are checked as well as those from the getters.
        using var log = new LogCapture();
        Settings.Use(("awsSecretKey", "S3CR3T-VALUE"), ("vendrelAPIKey", "K3Y-VALUE"));
        _ = AppConfig.Instance.GetAWSSecretKey();
        _ = AppConfig.Instance.GetVendrelAPIKey();
        // Searches for a fragment of each value, so a partly masked value in the log would fail
        // too.
        Assert.DoesNotContain(log.Texts, l => l.Contains("S3CR3T", StringComparison.Ordinal) || l.Contains("K3Y", StringComparison.Ordinal));
    }

    /// <summary>
    /// On Android height divided by dpi decides: 1920 / 320 = 6.0 is no tablet, 1920 / 300 = 6.4 is
    /// one. On IPhone the model name decides, so an iPad counts at about 2.5 and an iPhone 15 does
    /// not at about 16. On Other even an iPad at 40 is no tablet.
    /// </summary>
    [Theory]
    [InlineData("Android", "Pixel", 1920, 320f, false)]
    [InlineData("Android", "Pixel", 1920, 300f, true)]
    [InlineData("IPhone", "iPad Pro", 800, 326f, true)]
    [InlineData("IPhone", "iPhone 15", 2556, 160f, false)]
    [InlineData("Other", "iPad", 4000, 100f, false)]
    public void TabletCheck_FollowsThePlatformsRule(string platform, string model, int height, float dpi, bool tablet)
    {
        var data = new AppConfigData();
        data.Init(Enum.Parse<DevicePlatform>(platform), model, height, dpi);
        Assert.Equal(tablet, data.isTablet);
    }
}
