/*
 * Carries out the debug menu's commands for alerts, platform sign-in and cloud save, video, user
 * data, copy, menu switches, sharing and haptics. The command table wraps these methods, and a
 * button press reaches them through Run, which logs an exception instead of letting it escape.
 * Most methods forward to a service looked up at the moment of the call, and a missing native
 * wrapper or handler turns the call into nothing. Init and InitGameDebug fill the fields shared
 * here: main, gameSupport, userData, settings and screenshotFilePath.
 */
using System.Globalization;
using QuarnEngine;
using QuarnFramework;
using QuarnFramework.Config;
using QuarnFramework.Content;
using QuarnFramework.Debug;
using QuarnFramework.Native;

namespace Game;

// The commands whose services are part of this build.
public partial class DebugHandler
{
    /// <summary>The copy key the two copy commands show.</summary>
    public const string COPY_TEST_KEY = "STR_PN_1DAY(S)";

    /// <summary>The platform cloud-save record the two cloud-save commands write and read.</summary>
    public const string CLOUD_SAVE_NAME = "CloudSaveName";

    /// <summary>
    /// Looked up on each use, so the commands follow gameSupport when InitGameDebug assigns it
    /// again.
    /// </summary>
    private NativeWrapper? Native => gameSupport?.nativeWrapper;

    /// <summary>
    /// Kept in a field because the formatter remembers its last text; one made per read would have
    /// nothing to reuse.
    /// </summary>
    private readonly DebugNumberText testValText = NumberText();

    private static string Backend => AppConfig.Instance.GetVendrelEndpoint();

    public void DEBUGShowAlert() => Native?.ShowAlert("Test", "Showing Alert");

    public void DEBUGIsGameInstalled()
    {
        bool installed = Native?.IsGameInstalled(GameURLSchemeType.Halcrest) ?? false;
        Native?.ShowAlert("APP", installed ? "Installed" : "Not installed");
    }

    public void DEBUGPlatformServiceSignIn() => Native?.SignInToPlatformService(false);

    public void DEBUGPlatformServiceSignOut() => Native?.SignOutPlatformService();

    public void DEBUGSaveGoogleCloudSave()
    {
        // Raised before the write, and also when there is no native wrapper, so successive saves
        // carry different values.
        DEBUGGoogleCloudSaveVal++;
        // The serializer adds the quotes and escapes the name, so a quote inside it cannot break
        // the record. The name Ann on the first press gives {"player":"Ann","val":1}.
        string text = string.Create(CultureInfo.InvariantCulture,
            $"{{\"player\":{System.Text.Json.JsonSerializer.Serialize(settings.TestPlayerName)},\"val\":{DEBUGGoogleCloudSaveVal}}}");
        Native?.WriteGoogleCloudSave(CLOUD_SAVE_NAME, text);
    }

    public void DEBUGLoadGoogleCloudSave() => Native?.LoadGoogleCloudSave(CLOUD_SAVE_NAME);

    public void DEBUGPlatformServiceShowLeaderboard() => Native?.ShowLeaderboard();

    public void DEBUGPlatformServiceShowAchievement() => Native?.ShowAchievement();

    public void DEBUGPlatformServiceUnlockAchievement() => Native?.UnlockAchievement("");

    public void DEBUGPlatformServiceResetAllAchievements() => Native?.ResetAllAchievements();

    public void DEBUGRateApp() => Native?.RateApp();

    public void DEBUGGoToStore() => Application.OpenUrl(AppConfig.Instance.GetStoreURL());

    /// <summary>
    /// The null check on Native also guards the argument: without a wrapper, GetStorageSize is not
    /// evaluated.
    /// </summary>
    public void DEBUGGetStorageSize() =>
        Native?.ShowAlert("Available Storage", string.Format(CultureInfo.InvariantCulture, "{0}", Native.GetStorageSize()));

    public void DEBUGPlayVideoA() => PlayVideo(DebugSettings.Resolve(settings.VideoA, Backend));

    public void DEBUGPlayVideoB() => PlayVideo(DebugSettings.Resolve(settings.VideoB, Backend));

    public void DEBUGPlayVideoLocal() => PlayVideo(AppPaths.StreamingAssets + "/dummy.mp4");

    public void DEBUGResumeVideo() => Quarn.Video.ResumeVideo();

    public void DEBUGPauseVideo() => Quarn.Video.PauseVideo();

    public void DEBUGStopVideo() => Quarn.Video.StopVideo();

    /// <summary>Deletes every stored key and quits without saving; the next start begins a new player.</summary>
    public void DEBUGClearUserData()
    {
        Quarn.Save.ResetAllData();
        // Lowered before Quit, so shutdown code that checks the flag already sees a game that is
        // not initialised.
        if (main != null)
            main.initialized = false;
        Application.Quit();
    }

    public string DEBUGUserDataVal() => testValText.For(userData?.testVal ?? 0);

    public string DEBUGUserDataAdsStatus() => (userData?.adsRemoved ?? false) ? "True" : "False";

    public void DEBUGShowCopyENG()
    {
        // The language must change before the copy is read. It is not put back, so the game stays
        // in it afterwards.
        Quarn.Copy.ChangeLanguage(LangSupport.ENG);
        Native?.ShowAlert("Copy For " + COPY_TEST_KEY + " in ENG", Quarn.Copy.GetCopy(COPY_TEST_KEY));
    }

    public void DEBUGShowCopyIND()
    {
        Quarn.Copy.ChangeLanguage(LangSupport.IDN);
        Native?.ShowAlert(COPY_TEST_KEY + " in IDN", Quarn.Copy.GetCopy(COPY_TEST_KEY));
    }

    public void DEBUGToggleConsole()
    {
        // Update lowers this flag when the console was closed by other means, so the next press
        // opens it again instead of hiding a hidden console.
        DEBUGShowConsole = !DEBUGShowConsole;
        console?.Show(DEBUGShowConsole);
    }

    public void DEBUGToggleDebug() => DebugManager.Instance.ToggleDebug();

    public void DEBUGToggleEventSystem() => DebugManager.Instance.ToggleEventSystem();

    public void DEBUGToggleDeviceInfo() => DebugManager.Instance.ToggleDeviceInfo();

    public void DEBUGRequestPushNotifPermission() => gameSupport?.firebaseHandler?.RequestPushNotifPermission();

    public void DEBUGToggleIAMCampaign() => gameSupport?.trackingHandler?.TrackGameplayReady();

    /// <summary>
    /// Shows nothing by itself: DEBUGShowInterstitial reads the flag, which starts true.
    /// </summary>
    public void DEBUGToggleInterstitial() => DEBUGShouldShowInterstitial = !DEBUGShouldShowInterstitial;

    /// <summary>
    /// Runs as a routine because the capture has to wait for the end of the frame.
    /// </summary>
    public void DEBUGTakeScreenshot() => main?.StartRoutine(TakeScreenshot());

    public void DEBUGShareInstagram() => Share(ShareType.Instagram, "Share via Instagram");

    public void DEBUGShareFacebook() => Share(ShareType.Facebook, "Share via Facebook");

    public void DEBUGShareTwitter() => Share(ShareType.Twitter, "Share via Twitter");

    public void DEBUGShareMail() => Share(ShareType.Mail, "Share via Mail");

    public void DEBUGShareWhatsapp() => Share(ShareType.Whatsapp, "Share via whatsapp");

    public void DEBUGShareMessage() => Share(ShareType.Message, "Share via message");

    public void DEBUGHapticLight() => Native?.Haptic(HapticType.HapticType_Light);

    public void DEBUGHapticMedium() => Native?.Haptic(HapticType.HapticType_Medium);

    public void DEBUGHapticHard() => Native?.Haptic(HapticType.HapticType_Hard);

    /// <summary>
    /// The path is fixed in Init, but the picture is there only once DEBUGTakeScreenshot has
    /// written it.
    /// </summary>
    private void Share(ShareType type, string message) => gameSupport?.shareHandler?.ShareTo(type, "Title", message, screenshotFilePath);

    private void PlayVideo(string url)
    {
        // The scene root both runs the routine and lends its scene object to the player, so
        // nothing can play before Init.
        if (main == null)
            return;
        main.StartRoutine(Quarn.Video.PlayVideo(main.SceneObject, url, null,
            () => Native?.ShowAlert("Video", "Video Finished playing"),
            reason => Native?.ShowAlert("Video", "The video could not play: " + reason)));
    }
}
