using System.Reflection;
using System.Text.RegularExpressions;
using Game;
using Quarn.Engine;
using QuarnFramework.Content;
using QuarnFramework.Debug;
namespace Quarn.EndToEnd.Tests;

/// <summary>
/// Every row of the debug menu pressed on the running template against the development backend, each checked for
/// what its row says happens: the alert shown, the record changed, the popup opened, the clock moved.
/// </summary>
[Collection(typeof(InProcessGames))]
public sealed class DebugCommandTableTests
{
    /// <summary>
    /// The commands of services that other parts of the template bring (ads and store, tracking, the social network,
    /// support, online glue, cloud save, inbox, web view). Until then each one says so in the log and on screen,
    /// which is what is checked for them.
    /// </summary>
    public static readonly string[] AwaitingTheirService =
    [
        nameof(DebugHandler.DEBUGShowHelpshiftFAQ), nameof(DebugHandler.DEBUGShowHelpshiftConversations),
        nameof(DebugHandler.DEBUGBuyIAP1), nameof(DebugHandler.DEBUGBuyIAP2), nameof(DebugHandler.DEBUGBuyIAP3),
        nameof(DebugHandler.DEBUGRestorePurchase), nameof(DebugHandler.DEBUGShowRewardedVideo),
        nameof(DebugHandler.DEBUGTrackVirtualCoin1), nameof(DebugHandler.DEBUGTrackVirtualCoin2), nameof(DebugHandler.DEBUGTrackTutorial),
        nameof(DebugHandler.DEBUGFBLogin), nameof(DebugHandler.DEBUGFBLogout), nameof(DebugHandler.DEBUGFBShare),
        nameof(DebugHandler.DEBUGFBInvite), nameof(DebugHandler.DEBUGGetFBFriends), nameof(DebugHandler.DEBUGGetProfilePicture),
        nameof(DebugHandler.DEBUGFBPermissionReset), nameof(DebugHandler.DEBUGTestException), nameof(DebugHandler.DEBUGTestCrash),
        nameof(DebugHandler.DEBUGSendMail), nameof(DebugHandler.DEBUGShareLink),
        nameof(DebugHandler.DEBUGDownloadCloudData), nameof(DebugHandler.DEBUGListCloudDataVersions),
        nameof(DebugHandler.DEBUGServerGetTime), nameof(DebugHandler.DEBUGServerGetCloudList),
        nameof(DebugHandler.DEBUGServerUpdateCloudSavePreview), nameof(DebugHandler.DEBUGServerUpdateReferral),
        nameof(DebugHandler.DEBUGServerResetReferralCount), nameof(DebugHandler.DEBUGServerGetReferralCount),
        nameof(DebugHandler.DEBUGServerGetInbox), nameof(DebugHandler.DEBUGServerClaimInbox), nameof(DebugHandler.DEBUGServerDeleteInbox),
        nameof(DebugHandler.DEBUGServerReadInbox), nameof(DebugHandler.DEBUGServerClaimPromoCode),
        nameof(DebugHandler.DEBUGServerGetLeaderboard), nameof(DebugHandler.DEBUGServerUpdateLeaderboard),
        nameof(DebugHandler.DEBUGServerLogError), nameof(DebugHandler.DEBUGOpenWebView), nameof(DebugHandler.DEBUGOpenWebView2),
    ];

    /// <summary>Commands that call their handler's operation, which is still empty in this build: nothing to see yet.</summary>
    public static readonly string[] HandlerOperationStillEmpty =
    [
        nameof(DebugHandler.DEBUGServerGetReferralLink),
        nameof(DebugHandler.DEBUGRequestPushNotifPermission),
        nameof(DebugHandler.DEBUGToggleIAMCampaign),
    ];

    [Fact]
    public void EveryPublicCommand_HasARowInTheMenu()
    {
        var methods = typeof(DebugHandler).GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name.StartsWith("DEBUG", StringComparison.Ordinal) && m.GetParameters().Length == 0)
            .Select(m => m.Name).Order().ToList();
        Assert.Equal(methods, DebugHandler.Commands.Select(c => c.Name).Order().ToList());
        Assert.Equal(DebugHandler.Commands.Count, DebugHandler.Commands.Select(c => (c.Tab, c.Label)).Distinct().Count());
    }

    [Fact]
    public async Task EveryCommand_DoesWhatItsRowSays_OnTheRunningTemplate()
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        var failures = new List<string>();
        using (var run = new DebugMenuGame(backend))
        {
            var checks = Checks(run);
            var uncovered = DebugHandler.Commands.Select(c => c.Name)
                .Where(n => !checks.ContainsKey(n) && !AwaitingTheirService.Contains(n) && !HandlerOperationStillEmpty.Contains(n)).ToList();
            Assert.Equal([nameof(DebugHandler.DEBUGClearUserData)], uncovered);
            Assert.Empty(checks.Keys.Intersect(AwaitingTheirService));

            foreach (var command in DebugHandler.Commands.Where(c => c.Name != nameof(DebugHandler.DEBUGClearUserData)))
            {
                try
                {
                    if (checks.TryGetValue(command.Name, out var check))
                        check(command);
                    else if (AwaitingTheirService.Contains(command.Name))
                    {
                        int mark = run.Log.Mark;
                        run.Press(command.Tab, command.Label);
                        run.Expect(mark, " is not in this build yet");
                        run.Expect(mark, "alert 'DEBUG': ");
                    }
                    else
                        run.Press(command.Tab, command.Label);
                }
                catch (Exception e)
                {
                    failures.Add($"{command.Name}: {e.Message}");
                }
            }

            // Last, since it ends the run: every key goes, the app quits, and the quit saves nothing.
            run.Game.Main.userData.testVal = 41;
            run.Game.Main.Save();
            Assert.True(QuarnFacade.Save.HasKey(Parameter.USERDATA_KEY));
            var clear = DebugHandler.Commands.Single(c => c.Name == nameof(DebugHandler.DEBUGClearUserData));
            run.Press(clear.Tab, clear.Label);
            run.Game.Host.StepFrame();
            Assert.True(run.Game.Host.HasQuit);
            Assert.False(run.Game.Main.initialized);
            Assert.False(QuarnFacade.Save.HasKey(Parameter.USERDATA_KEY));
            Assert.False(QuarnFacade.Save.HasKey(Parameter.TRACKINGDATA_KEY));
        }
        Assert.Empty(failures);

        // the next start begins a new player record
        using var next = new InProcessGame(backend);
        next.RunUntil(() => next.Main.initialized, "the next start");
        Assert.Equal(0, next.Main.userData.testVal);
    }

    private static Dictionary<string, Action<DebugCommand>> Checks(DebugMenuGame run)
    {
        var debug = run.Debug;
        var menu = run.Menu;
        var native = run.Game.Main.gameSupport!.nativeWrapper!;
        void Press(DebugCommand c) => run.Press(c.Tab, c.Label);
        Action<DebugCommand> Logs(string fragment, double seconds = 5) => c =>
        {
            int mark = run.Log.Mark;
            Press(c);
            run.Expect(mark, fragment, seconds);
        };
        Action<DebugCommand> Flips(Func<bool> state) => c =>
        {
            bool before = state();
            Press(c);
            Check(state() != before, "the switch did not flip");
            Press(c);
            Check(state() == before, "the second press did not flip it back");
        };
        void Signed(bool on)
        {
            if (native.IsPlatformServiceSignedIn() != on)
            {
                if (on) native.SignInToPlatformService(false); else native.SignOutPlatformService();
            }
        }

        return new()
        {
            [nameof(DebugHandler.DEBUGToggleConsole)] = c =>
            {
                Press(c);
                Check(debug.DEBUGShowConsole && debug.Console!.IsShown, "console not shown");
                Press(c);
                Check(!debug.DEBUGShowConsole && !debug.Console!.IsShown, "console not hidden");
            },
            [nameof(DebugHandler.DEBUGToggleDebug)] = c =>
            {
                Press(c);
                Check(!menu.showDebug && !menu.canvas!.SceneObject.ActiveSelf, "menu still shown");
                Press(c);
                Check(menu.showDebug && menu.canvas!.SceneObject.ActiveSelf, "menu not back");
            },
            [nameof(DebugHandler.DEBUGToggleEventSystem)] = Flips(() => menu.showEventSystem),
            [nameof(DebugHandler.DEBUGToggleDeviceInfo)] = Flips(() => menu.showDeviceInfo),
            [nameof(DebugHandler.DEBUGToggleInterstitial)] = Flips(() => debug.DEBUGShouldShowInterstitial),
            [nameof(DebugHandler.DEBUGShowAlert)] = Logs("alert 'Test': Showing Alert"),
            [nameof(DebugHandler.DEBUGIsGameInstalled)] = c =>
            {
                int mark = run.Log.Mark;
                Press(c);
                run.Expect(mark, "alert 'APP': ");
                Check(run.Log.Since(mark).Any(l => Regex.IsMatch(l.Text, "^alert 'APP': (Installed|Not installed)$")), "not the installed answer");
            },
            [nameof(DebugHandler.DEBUGRateApp)] = Logs("OpenUrl"),
            [nameof(DebugHandler.DEBUGGoToStore)] = Logs("OpenUrl"),
            [nameof(DebugHandler.DEBUGGetStorageSize)] = c =>
            {
                int mark = run.Log.Mark;
                Press(c);
                run.Expect(mark, "alert 'Available Storage': ");
                Check(run.Log.Since(mark).Any(l => Regex.IsMatch(l.Text, @"^alert 'Available Storage': [1-9]\d*$")), "no size in bytes");
            },
            [nameof(DebugHandler.DEBUGHapticLight)] = Logs("haptic HapticType_Light"),
            [nameof(DebugHandler.DEBUGHapticMedium)] = Logs("haptic HapticType_Medium"),
            [nameof(DebugHandler.DEBUGHapticHard)] = Logs("haptic HapticType_Hard"),
            // the headless host draws nothing to read back; the window test checks the file
            [nameof(DebugHandler.DEBUGTakeScreenshot)] = Logs("No screenshot"),
            [nameof(DebugHandler.DEBUGPlatformServiceSignIn)] = c =>
            {
                Signed(false);
                Logs("game service: signed in as")(c);
                Check(native.IsPlatformServiceSignedIn(), "not signed in");
            },
            [nameof(DebugHandler.DEBUGPlatformServiceSignOut)] = c =>
            {
                Signed(true);
                Press(c);
                Check(!native.IsPlatformServiceSignedIn(), "still signed in");
            },
            [nameof(DebugHandler.DEBUGSaveGoogleCloudSave)] = c =>
            {
                Signed(true);
                int mark = run.Log.Mark;
                int before = debug.DEBUGGoogleCloudSaveVal;
                Press(c);
                Press(c);
                Check(debug.DEBUGGoogleCloudSaveVal == before + 2, "the counter did not go up by one a save");
                run.Expect(mark, "alert 'Google Cloud Save': Upload success");
            },
            [nameof(DebugHandler.DEBUGLoadGoogleCloudSave)] = c =>
            {
                Signed(true);
                Logs($"\"val\":{debug.DEBUGGoogleCloudSaveVal}}}")(c);
                Check(run.Log.Has(0, "alert 'Google Cloud Save': {\"player\":\"DebugPlayer\""), "not the saved record");
            },
            [nameof(DebugHandler.DEBUGPlatformServiceShowLeaderboard)] = Logs("alert 'Leaderboards'"),
            [nameof(DebugHandler.DEBUGPlatformServiceShowAchievement)] = Logs("alert 'Achievements'"),
            [nameof(DebugHandler.DEBUGPlatformServiceUnlockAchievement)] = Logs("achievement not unlocked"),
            // the platform service has no reset on Android: the command changes nothing and reports nothing
            [nameof(DebugHandler.DEBUGPlatformServiceResetAllAchievements)] = c =>
            {
                Signed(true);
                int mark = run.Log.Mark;
                Press(c);
                run.Game.Host.Run(0.5);
                Check(native.IsPlatformServiceSignedIn(), "signed out");
                Check(!run.Log.Since(mark).Any(l => l.Level >= LogLevel.Warning), "a warning or error followed");
            },
            // without ffmpeg a video cannot play: the row then says so instead of waiting for an end
            [nameof(DebugHandler.DEBUGPlayVideoA)] = Logs(VideoEnd, 30),
            [nameof(DebugHandler.DEBUGPlayVideoB)] = Logs(VideoEnd, 30),
            [nameof(DebugHandler.DEBUGPlayVideoLocal)] = Logs(VideoEnd, 30),
            [nameof(DebugHandler.DEBUGPauseVideo)] = c =>
            {
                if (!StartVideo(run))
                {
                    Press(c);
                    return;
                }
                Press(c);
                Check(QuarnFacade.Video.Player!.IsPaused, "not paused");
            },
            [nameof(DebugHandler.DEBUGResumeVideo)] = c =>
            {
                if (!StartVideo(run))
                {
                    Press(c);
                    return;
                }
                debug.DEBUGPauseVideo();
                long frames = QuarnFacade.Video.Player!.FramesShown;
                Press(c);
                Check(QuarnFacade.Video.Player.IsPlaying, "not playing");
                // pictures come from the decoder in real time: wait for the next one rather than a fixed game time
                Check(run.Game.Host.RunUntil(() => QuarnFacade.Video.Player.FramesShown > frames, 5), "not playing on");
            },
            [nameof(DebugHandler.DEBUGStopVideo)] = c =>
            {
                if (!StartVideo(run))
                {
                    Press(c);
                    return;
                }
                int mark = run.Log.Mark;
                Press(c);
                run.Game.Host.Run(4);
                Check(!QuarnFacade.Video.Player!.IsPlaying, "still playing");
                Check(!run.Log.Has(mark, "Video Finished playing"), "a stopped video reported its end");
            },
            [nameof(DebugHandler.DEBUGUserDataVal)] = c =>
            {
                run.Game.Main.userData.testVal = 17;
                Check(run.Inspect(c.Label) == $"[{c.Label}]\n17", "not the test value");
            },
            [nameof(DebugHandler.DEBUGUserDataAdsStatus)] = c =>
            {
                Check(run.Inspect(c.Label) == $"[{c.Label}]\nFalse", "ads removed on a new player");
                run.Game.Main.userData.adsRemoved = true;
                Check(run.Inspect(c.Label) == $"[{c.Label}]\nTrue", "not the changed record");
                run.Game.Main.userData.adsRemoved = false;
            },
            [nameof(DebugHandler.DEBUGShowCopyENG)] = c =>
            {
                Logs("alert 'Copy For STR_PN_1DAY(S) in ENG': Your businesses kept working")(c);
                Check(QuarnFacade.Copy.CurrentLanguage == LangSupport.ENG, "not English");
            },
            [nameof(DebugHandler.DEBUGShowCopyIND)] = c =>
            {
                Logs("alert 'STR_PN_1DAY(S) in IDN': Bisnismu tetap berjalan")(c);
                Check(QuarnFacade.Copy.CurrentLanguage == LangSupport.IDN, "not Indonesian");
                QuarnFacade.Copy.ChangeLanguage(LangSupport.ENG);
            },
            [nameof(DebugHandler.DEBUGToggleBanner)] = c =>
            {
                bool before = debug.DEBUGShowBanner;
                Logs("AdsHandler.SetBannerVisibility(" + (before ? "false" : "true") + ") is not in this build yet")(c);
                Check(debug.DEBUGShowBanner != before, "the banner switch did not flip");
            },
            [nameof(DebugHandler.DEBUGShowInterstitial)] = c =>
            {
                const string shown = "AdsHandler.ShowInterstitial is not in this build yet";
                Logs(shown)(c);
                debug.DEBUGToggleInterstitial();
                int mark = run.Log.Mark;
                Press(c);
                run.Game.Host.Run(0.2);
                Check(!run.Log.Has(mark, shown), "an interstitial while they are switched off");
                debug.DEBUGToggleInterstitial();
                Logs(shown)(c);
            },
            [nameof(DebugHandler.DEBUGUploadCloudData)] = c =>
            {
                int before = run.Game.Main.userData.testVal;
                Logs("OnlineHandler.UploadCloudSave is not in this build yet")(c);
                Check(run.Game.Main.userData.testVal == before + 1, "the test value did not go up");
            },
            [nameof(DebugHandler.DEBUGShareInstagram)] = Shares(run, "Instagram"),
            [nameof(DebugHandler.DEBUGShareFacebook)] = Shares(run, "Facebook"),
            [nameof(DebugHandler.DEBUGShareTwitter)] = Shares(run, "Twitter"),
            [nameof(DebugHandler.DEBUGShareMail)] = Shares(run, "Mail"),
            [nameof(DebugHandler.DEBUGShareWhatsapp)] = Shares(run, "Whatsapp"),
            [nameof(DebugHandler.DEBUGShareMessage)] = Shares(run, "Message"),
        };
    }

    private static Action<DebugCommand> Shares(DebugMenuGame run, string target) => c =>
    {
        // the screenshot the shares attach: the headless host cannot take one, so one is put in its place
        File.WriteAllBytes(run.Debug.screenshotFilePath, [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13]);
        int mark = run.Log.Mark;
        run.Press(c.Tab, c.Label);
        run.Expect(mark, $"shared to {target}");
        run.Game.RunUntil(() => !run.Game.Main.gameSupport!.shareHandler!.processingShare, "the share's answer");
    };

    private static string VideoEnd => HasFfmpeg ? "alert 'Video': Video Finished playing" : "alert 'Video': The video could not play";

    private static bool HasFfmpeg =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, "ffmpeg")));

    // Without ffmpeg nothing plays: pause, resume and stop then only have to leave the game running.
    private static bool StartVideo(DebugMenuGame run)
    {
        if (!HasFfmpeg)
            return false;
        run.Debug.DEBUGPlayVideoB();
        run.Game.RunUntil(() => QuarnFacade.Video.Player is { IsPlaying: true }, "video B playing");
        return true;
    }

    private static void Check(bool condition, string what)
    {
        if (!condition)
            throw new InvalidOperationException(what);
    }
}
