/*
 * Presses the debug menu's commands on one running game and checks what follows in the log, the
 * backend's requests, the collected events or the game's state. Checks maps a command's name to
 * the action that presses and checks it, and the main test runs those actions in the menu table's
 * order. Helpers such as Logs, Requests and Collects share one pattern: note where the record
 * stands, press, then wait for something newer. The rows share one game, so what one leaves behind
 * reaches the next, and many set up the login, ad or sign-in they need first. Clearing the user
 * data comes last because it quits the game.
 */
using QuarnFramework;
using System.Reflection;
using System.Text.RegularExpressions;
using Game;
using QuarnEngine;
using QuarnFramework.Content;
using QuarnFramework.Debug;
using QuarnFramework.Monetization;
using QuarnPlatform.Desktop.Ads;
using QuarnPlatform.Desktop.Engagement;
namespace QuarnEndToEnd.Tests;

/// <summary>
/// Every row of the debug menu pressed on the running template against the development backend, each checked for
/// what its row says happens: the alert shown, the record changed, the popup or screen opened, the request the
/// backend received, the event its collector kept, the ad shown.
/// </summary>
[Collection(typeof(InProcessGames))]
public sealed class DebugCommandTableTests
{
    [Fact]
    public void EveryPublicCommand_HasARowInTheMenu()
    {
        // Takes parameterless public instance methods by their prefix. A property's getter is
        // named get_ and so on, so a property that begins with DEBUG is not picked up as a
        // command.
        var methods = typeof(DebugHandler).GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name.StartsWith("DEBUG", StringComparison.Ordinal) && m.GetParameters().Length == 0)
            .Select(m => m.Name).Order().ToList();
        // Both lists are sorted, so order does not matter, but a missing, extra or doubled name
        // does.
        Assert.Equal(methods, DebugHandler.Commands.Select(c => c.Name).Order().ToList());
        // Tab and label together must be unique, because Press is given only those two to choose a
        // row.
        Assert.Equal(DebugHandler.Commands.Count, DebugHandler.Commands.Select(c => (c.Tab, c.Label)).Distinct().Count());
    }

    [Fact]
    public async Task EveryCommand_DoesWhatItsRowSays_OnTheRunningTemplate()
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        // short house ads, so the ad rows can be watched to their end
        await backend.AdsAsync(rewardedSeconds: 2, interstitialCloseSeconds: 1);
        // Collects one line per failing row, so a broken command does not hide the result of those
        // after it.
        var failures = new List<string>();
        // The block disposes this game before the next one starts on the same backend.
        using (var run = new DebugMenuGame(backend))
        {
            var checks = Checks(run);
            // A command added to the menu without an entry in Checks fails here, before any row is
            // pressed. The clear command is the one allowed gap, since it is checked separately
            // below.
            var uncovered = DebugHandler.Commands.Select(c => c.Name).Where(n => !checks.ContainsKey(n)).ToList();
            Assert.Equal([nameof(DebugHandler.DEBUGClearUserData)], uncovered);

            // Follows the order of the command table, not that of the dictionary, so reordering
            // the menu changes which state a row finds.
            foreach (var command in DebugHandler.Commands.Where(c => c.Name != nameof(DebugHandler.DEBUGClearUserData)))
            {
                try
                {
                    checks[command.Name](command);
                }
                catch (Exception e)
                {
                    // Catches failed assertions, timeouts and the exceptions of Check alike. The
                    // game is not reset, so the next row starts from whatever the failed one left.
                    failures.Add($"{command.Name}: {e.Message}");
                }
            }

            // Last, since it ends the run: every key goes, the app quits, and the quit saves nothing.
            run.Game.Main.userData.testVal = 41;
            // Saving first makes sure there is a key to remove, and 41 differs from a new record's
            // 0, so the last assertion can tell a cleared record from a kept one.
            run.Game.Main.Save();
            Assert.True(Quarn.Save.HasKey(Parameter.USERDATA_KEY));
            var clear = DebugHandler.Commands.Single(c => c.Name == nameof(DebugHandler.DEBUGClearUserData));
            run.Press(clear.Tab, clear.Label);
            // The quit is looked for after one more frame. These assertions stand outside the
            // loop's catch, so a failure here ends the test at once.
            run.Game.Host.StepFrame();
            Assert.True(run.Game.Host.HasQuit);
            Assert.False(run.Game.Main.initialized);
            Assert.False(Quarn.Save.HasKey(Parameter.USERDATA_KEY));
            Assert.False(Quarn.Save.HasKey(Parameter.TRACKINGDATA_KEY));
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));

        // the next start begins a new player record
        using var next = new InProcessGame(backend);
        next.RunUntil(() => next.Main.initialized, "the next start");
        // A 0 shows that the 41 saved above did not survive into this start.
        Assert.Equal(0, next.Main.userData.testVal);
    }

    /// <summary>
    /// Building the table presses nothing; the entries are closures run later. The handlers
    /// captured here come from the running game, so it must already have its gameSupport, wrapper
    /// and social handler.
    /// </summary>
    private static Dictionary<string, Action<DebugCommand>> Checks(DebugMenuGame run)
    {
        var debug = run.Debug;
        var menu = run.Menu;
        var native = run.Game.Main.gameSupport!.nativeWrapper!;
        var ads = AdsManager.Instance;
        var network = (DesktopAdNetwork)ads.Mediation;
        var social = run.Game.Main.gameSupport!.fbHandler!;
        void Press(DebugCommand c) => run.Press(c.Tab, c.Label);
        // The mark is taken before the press, so the same text logged by an earlier row cannot
        // satisfy this one. The wait is 5 seconds unless the entry gives another.
        Action<DebugCommand> Logs(string fragment, double seconds = 5) => c =>
        {
            int mark = run.Log.Mark;
            Press(c);
            run.Expect(mark, fragment, seconds);
        };
        // Pressing twice proves both directions and leaves the switch as it was found, which later
        // rows count on.
        Action<DebugCommand> Flips(Func<bool> state) => c =>
        {
            bool before = state();
            Press(c);
            Check(state() != before, "the switch did not flip");
            Press(c);
            Check(state() == before, "the second press did not flip it back");
        };
        // Brings the platform service to the wanted state and does nothing if it is already there,
        // so a row can be run whatever the one before it did.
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
                // The second press is made while the menu is hidden and brings it back for the
                // rows that follow.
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
                // Anchored at both ends, so the alert must be exactly one of the two answers, with
                // no extra text.
                Check(run.Log.Since(mark).Any(l => Regex.IsMatch(l.Text, "^alert 'APP': (Installed|Not installed)$")), "not the installed answer");
            },
            [nameof(DebugHandler.DEBUGRateApp)] = Logs("OpenUrl"),
            [nameof(DebugHandler.DEBUGGoToStore)] = Logs("OpenUrl"),
            [nameof(DebugHandler.DEBUGGetStorageSize)] = c =>
            {
                int mark = run.Log.Mark;
                Press(c);
                run.Expect(mark, "alert 'Available Storage': ");
                // Wants a whole number above zero and nothing else: 52428800 passes, while 0 or a
                // number followed by a unit fails.
                Check(run.Log.Since(mark).Any(l => Regex.IsMatch(l.Text, @"^alert 'Available Storage': [1-9]\d*$")), "no size in bytes");
            },
            [nameof(DebugHandler.DEBUGHapticLight)] = Logs("haptic HapticType_Light"),
            [nameof(DebugHandler.DEBUGHapticMedium)] = Logs("haptic HapticType_Medium"),
            [nameof(DebugHandler.DEBUGHapticHard)] = Logs("haptic HapticType_Hard"),
            // the headless host draws nothing to read back; the window test checks the file
            [nameof(DebugHandler.DEBUGTakeScreenshot)] = Logs("No screenshot"),
            [nameof(DebugHandler.DEBUGPlatformServiceSignIn)] = c =>
            {
                // Signed out first, so that the sign-in line and the state checked below come from
                // this press.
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
                // Two presses must raise the counter by two, say from 3 to 5. A single press could
                // not show that the count keeps rising from one save to the next.
                int before = debug.DEBUGGoogleCloudSaveVal;
                Press(c);
                Press(c);
                Check(debug.DEBUGGoogleCloudSaveVal == before + 2, "the counter did not go up by one a save");
                run.Expect(mark, "alert 'Google Cloud Save': Upload success");
            },
            [nameof(DebugHandler.DEBUGLoadGoogleCloudSave)] = c =>
            {
                Signed(true);
                // The text is built when the row runs, so it holds the counter's current value.
                // The closing brace ends the number: with a counter of 5 it looks for 5} and does
                // not accept 51}.
                Logs($"\"val\":{debug.DEBUGGoogleCloudSaveVal}}}")(c);
                // Searches the log from its very start, unlike the line above, which only accepts
                // what came after the press.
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
                // Nothing is expected to happen, so there is nothing to wait for: half a second is
                // run to let a late warning show up.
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
                // With no video playing, the press only has to get through without an exception.
                if (!StartVideo(run))
                {
                    Press(c);
                    return;
                }
                Press(c);
                Check(Quarn.Video.Player!.IsPaused, "not paused");
            },
            [nameof(DebugHandler.DEBUGResumeVideo)] = c =>
            {
                if (!StartVideo(run))
                {
                    Press(c);
                    return;
                }
                // Paused by a direct call, so that the press under test is the resume alone.
                debug.DEBUGPauseVideo();
                // Being in the playing state is not enough: the frame count has to pass this
                // value, which shows that pictures really move on.
                long frames = Quarn.Video.Player!.FramesShown;
                Press(c);
                Check(Quarn.Video.Player.IsPlaying, "not playing");
                // pictures come from the decoder in real time: wait for the next one rather than a fixed game time
                Check(run.Game.Host.RunUntil(() => Quarn.Video.Player.FramesShown > frames, 5), "not playing on");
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
                // Four seconds are run so that a wrongly reported end would have time to reach the
                // log.
                run.Game.Host.Run(4);
                Check(!Quarn.Video.Player!.IsPlaying, "still playing");
                Check(!run.Log.Has(mark, "Video Finished playing"), "a stopped video reported its end");
            },
            [nameof(DebugHandler.DEBUGUserDataVal)] = c =>
            {
                // A value set straight on the record must come back through the menu, which shows
                // that the row reads the live record. Inspect gives the label in brackets, a line
                // break and then the value.
                run.Game.Main.userData.testVal = 17;
                Check(run.Inspect(c.Label) == $"[{c.Label}]\n17", "not the test value");
            },
            [nameof(DebugHandler.DEBUGUserDataAdsStatus)] = c =>
            {
                // Expects a player whose ads are not removed, so no earlier row may leave the flag
                // set. It is put back at the end for the same reason.
                Check(run.Inspect(c.Label) == $"[{c.Label}]\nFalse", "ads removed on a new player");
                run.Game.Main.userData.adsRemoved = true;
                Check(run.Inspect(c.Label) == $"[{c.Label}]\nTrue", "not the changed record");
                run.Game.Main.userData.adsRemoved = false;
            },
            [nameof(DebugHandler.DEBUGShowCopyENG)] = c =>
            {
                Logs("alert 'Copy For STR_PN_1DAY(S) in ENG': Your businesses kept working")(c);
                Check(Quarn.Copy.CurrentLanguage == LangSupport.ENG, "not English");
            },
            [nameof(DebugHandler.DEBUGShowCopyIND)] = c =>
            {
                Logs("alert 'STR_PN_1DAY(S) in IDN': Bisnismu tetap berjalan")(c);
                Check(Quarn.Copy.CurrentLanguage == LangSupport.IDN, "not Indonesian");
                // Back to English, because the language is shared by the rows that follow.
                Quarn.Copy.ChangeLanguage(LangSupport.ENG);
            },
            [nameof(DebugHandler.DEBUGToggleBanner)] = c =>
            {
                // The banner has to be loaded first, since the check compares the network's
                // visible banner with the switch, not the switch alone.
                run.Game.RunUntil(() => ads.banner is { available: true }, "the banner loaded");
                bool before = debug.DEBUGShowBanner;
                Press(c);
                Check(debug.DEBUGShowBanner != before && network.BannerVisible == debug.DEBUGShowBanner, "the banner did not follow the switch");
                Press(c);
                Check(debug.DEBUGShowBanner == before && network.BannerVisible == before, "the second press did not put the banner back");
            },
            [nameof(DebugHandler.DEBUGShowInterstitial)] = c =>
            {
                // An ad is made ready before the switch goes off, so that its absence after the
                // first press is due to the switch and not to an empty slot. The second toggle
                // puts the switch back, and the same loaded ad is then expected to show.
                LoadedAd(run, AdsType.Interstitial);
                debug.DEBUGToggleInterstitial();
                Press(c);
                run.Game.Host.Run(0.5);
                Check(!ads.showingAds, "an interstitial while they are switched off");
                debug.DEBUGToggleInterstitial();
                Press(c);
                run.Game.RunUntil(() => ads.showingAds, "the interstitial shown");
                // its close button comes after the backend's delay; the back button then closes it as a player would
                run.Game.RunUntil(() => network.PressBack() && !ads.showingAds, "the interstitial closed");
            },
            [nameof(DebugHandler.DEBUGShowRewardedVideo)] = c =>
            {
                LoadedAd(run, AdsType.RewardedVideo);
                int mark = run.Log.Mark;
                Press(c);
                run.Game.RunUntil(() => ads.showingAds, "the rewarded ad shown");
                // Waits for the ad to run out by itself. An ad that broke off would clear
                // showingAds as well, so the log is searched for a failure afterwards.
                run.Game.RunUntil(() => !ads.showingAds, "the rewarded ad played to its end");
                Check(!run.Log.Has(mark, "failed to play"), "the rewarded ad failed");
            },
            [nameof(DebugHandler.DEBUGBuyIAP1)] = Buys(run, 0),
            [nameof(DebugHandler.DEBUGBuyIAP2)] = Buys(run, 1),
            [nameof(DebugHandler.DEBUGBuyIAP3)] = Buys(run, 2),
            // this store has no restore: the answer is "nothing restored", so nothing changes; offline it says so
            [nameof(DebugHandler.DEBUGRestorePurchase)] = c =>
            {
                // Online, the balance and the log must stay as they were. The same press is then
                // repeated offline, where the alert is expected.
                int balance = run.Game.Main.userData.testVal;
                int mark = run.Log.Mark;
                Press(c);
                run.Game.Host.Run(0.5);
                Check(run.Game.Main.userData.testVal == balance && !run.Log.Since(mark).Any(l => l.Level >= LogLevel.Warning), "a restore changed the record");
                Offline(run, () => Logs("alert 'No Internet'")(c));
            },
            [nameof(DebugHandler.DEBUGTrackVirtualCoin1)] = Collects(run, "analytics", e => e.Params.Contains("virtualCoin1", StringComparison.Ordinal), "the coin 1 spending"),
            [nameof(DebugHandler.DEBUGTrackVirtualCoin2)] = Collects(run, "analytics", e => e.Params.Contains("virtualCoin2", StringComparison.Ordinal), "the coin 2 spending"),
            [nameof(DebugHandler.DEBUGTrackTutorial)] = Collects(run, "analytics", e => e.Name == "Tutorial" && e.Params.Contains("TUTORIAL_1", StringComparison.Ordinal), "the tutorial"),
            [nameof(DebugHandler.DEBUGToggleIAMCampaign)] = Collects(run, "analytics", e => e.Name == "gameplayReady", "gameplay ready"),
            [nameof(DebugHandler.DEBUGTestException)] = Collects(run, "crash", e => e.Params.Contains("This exception should be caught", StringComparison.Ordinal), "the caught exception"),
            [nameof(DebugHandler.DEBUGTestCrash)] = c =>
            {
                // the menu keeps a command's exception from the frame; the logged exception is what a support ticket carries
                Logs("InvalidOperationException: Uncaught exception created from UI.")(c);
                // Read only after the exception has been logged. The second element of the field's
                // array must hold the message.
                var fields = QuarnFramework.Engagement.TrackingManager.Instance.helpshiftCustomIssueFields;
                Check(fields.TryGetValue("exception", out var field) && field[1].Contains("Uncaught exception created from UI.", StringComparison.Ordinal),
                    "the exception is not in the support ticket's fields");
            },
            [nameof(DebugHandler.DEBUGRequestPushNotifPermission)] = Logs("Push permission granted"),
            [nameof(DebugHandler.DEBUGShowHelpshiftFAQ)] = Support(run, "faqs", "GET /support/faqs"),
            [nameof(DebugHandler.DEBUGShowHelpshiftConversations)] = Support(run, "conversation", "POST /support/tickets/list"),
            [nameof(DebugHandler.DEBUGFBLogin)] = c =>
            {
                // A player who is already logged in is logged out first, so that the press has a
                // login to request.
                if (social.IsLoggedIn())
                    social.Logout();
                Requests(run, "POST /social/login")(c);
                // The request alone is not the end: the user id arrives with the profile, and the
                // picture row builds its path from it.
                run.Game.RunUntil(() => social.IsLoggedIn() && social.profile.userID.Length > 0, "the player's profile");
            },
            [nameof(DebugHandler.DEBUGFBLogout)] = c =>
            {
                LoggedIn(run);
                Press(c);
                Check(!social.IsLoggedIn(), "still logged in");
            },
            [nameof(DebugHandler.DEBUGFBShare)] = Social(run, "POST /social/share"),
            [nameof(DebugHandler.DEBUGFBInvite)] = Social(run, "POST /social/apprequests"),
            [nameof(DebugHandler.DEBUGGetFBFriends)] = Social(run, "POST /social/friends"),
            [nameof(DebugHandler.DEBUGGetProfilePicture)] = c =>
            {
                LoggedIn(run);
                // The address is put together after LoggedIn returns, because the user id may be
                // empty before then.
                Requests(run, "GET /social/picture/" + social.profile.userID)(c);
            },
            [nameof(DebugHandler.DEBUGFBPermissionReset)] = Social(run, "POST /social/permissions/revoke"),
            [nameof(DebugHandler.DEBUGSendMail)] = Logs("OpenUrl mailto:"),
            [nameof(DebugHandler.DEBUGShareLink)] = c =>
            {
                Logs("shared to LinkOnly")(c);
                // Waits for the share to finish, so that the next row does not start while one is
                // still being handled.
                run.Game.RunUntil(() => !run.Game.Main.gameSupport!.shareHandler!.processingShare, "the share's answer");
            },
            [nameof(DebugHandler.DEBUGUploadCloudData)] = c =>
            {
                // The upload command also raises the test value by one, so the check compares with
                // the value before the press, not with a fixed number.
                int before = run.Game.Main.userData.testVal;
                Requests(run, "POST /cloudsave/save")(c);
                Check(run.Game.Main.userData.testVal == before + 1, "the test value did not go up");
            },
            [nameof(DebugHandler.DEBUGDownloadCloudData)] = Logs("Cloud save downloaded"),
            [nameof(DebugHandler.DEBUGListCloudDataVersions)] = Logs("Cloud save versions listed"),
            [nameof(DebugHandler.DEBUGServerGetTime)] = Requests(run, "POST /cloudsave/gettime"),
            [nameof(DebugHandler.DEBUGServerGetCloudList)] = Requests(run, "POST /cloudsave/list"),
            // only the connection check runs: nothing is sent online, and offline the player is told
            [nameof(DebugHandler.DEBUGServerUpdateCloudSavePreview)] = c =>
            {
                // Shows that no cloud save request leaves the game within half a second while
                // online, then repeats the press offline for the alert.
                long mark = run.RequestMark;
                Press(c);
                run.Game.Host.Run(0.5);
                Check(!run.RequestsSince(mark).Any(r => r.Contains("/cloudsave", StringComparison.Ordinal)), "a preview was sent");
                Offline(run, () => Logs("alert 'No Internet'")(c));
            },
            [nameof(DebugHandler.DEBUGServerGetReferralLink)] = c =>
            {
                Requests(run, "POST /referral/shorten")(c);
                // The request is seen before its answer has been used, so the row also waits until
                // the id is on the player's record.
                run.Game.RunUntil(() => run.Game.Main.userData.referralData.userId.Length > 0, "the referral id kept");
            },
            [nameof(DebugHandler.DEBUGServerUpdateReferral)] = Requests(run, "POST /referral/save"),
            [nameof(DebugHandler.DEBUGServerResetReferralCount)] = Requests(run, "POST /referral/reset"),
            [nameof(DebugHandler.DEBUGServerGetReferralCount)] = Requests(run, "POST /referral/count"),
            [nameof(DebugHandler.DEBUGServerGetInbox)] = Requests(run, "POST /inbox/list"),
            // the backend numbers inbox items from 1: id 0 is never in the list, so a claim of it sends and grants nothing
            [nameof(DebugHandler.DEBUGServerClaimInbox)] = ClaimsNothing(run),
            [nameof(DebugHandler.DEBUGServerDeleteInbox)] = ClaimsNothing(run),
            [nameof(DebugHandler.DEBUGServerReadInbox)] = Requests(run, "POST /inbox/save"),
            [nameof(DebugHandler.DEBUGServerClaimPromoCode)] = Requests(run, "POST /inbox/promocode"),
            [nameof(DebugHandler.DEBUGServerGetLeaderboard)] = c =>
            {
                Requests(run, "POST /leaderboard/list")(c);
                // Waits for the answer to be stored as well, since the request shows only that the
                // list was asked for.
                run.Game.RunUntil(() => run.Game.Main.gameSupport!.onlineHandler!.globalLeaderboard != null, "the leaderboard kept");
            },
            [nameof(DebugHandler.DEBUGServerUpdateLeaderboard)] = Requests(run, "POST /leaderboard/save"),
            [nameof(DebugHandler.DEBUGServerLogError)] = Requests(run, "POST /logreport/submit"),
            [nameof(DebugHandler.DEBUGOpenWebView)] = OpensWebView(run, "/survey/" + Device.UniqueId + "/1"),
            [nameof(DebugHandler.DEBUGOpenWebView2)] = OpensWebView(run, "facebook.com/quarnstudio"),
            [nameof(DebugHandler.DEBUGShareInstagram)] = Shares(run, "Instagram"),
            [nameof(DebugHandler.DEBUGShareFacebook)] = Shares(run, "Facebook"),
            [nameof(DebugHandler.DEBUGShareTwitter)] = Shares(run, "Twitter"),
            [nameof(DebugHandler.DEBUGShareMail)] = Shares(run, "Mail"),
            [nameof(DebugHandler.DEBUGShareWhatsapp)] = Shares(run, "Whatsapp"),
            [nameof(DebugHandler.DEBUGShareMessage)] = Shares(run, "Message"),
        };
    }

    /// <summary>
    /// Makes a check that passes when the backend receives the given method and path after the
    /// press. Only requests later than the mark count, so the game's earlier traffic does not.
    /// </summary>
    private static Action<DebugCommand> Requests(DebugMenuGame run, string request) => c =>
    {
        long mark = run.RequestMark;
        run.Press(c.Tab, c.Label);
        run.ExpectRequest(mark, request);
    };

    // The support screen opens in the asked mode and loads it from the backend, then is closed for the next row.
    private static Action<DebugCommand> Support(DebugMenuGame run, string mode, string request) => c =>
    {
        var screen = ((DesktopSupportDesk)QuarnFramework.PlatformServices.Current.Engagement!.SupportDesk!).Screen;
        // Closed beforehand so that a screen left open by another row cannot supply the expected
        // mode.
        screen.Close();
        Requests(run, request)(c);
        Check(screen.Mode == mode, $"the support screen shows \"{screen.Mode}\"");
        screen.Close();
    };

    private static Action<DebugCommand> Collects(DebugMenuGame run, string source, Func<CollectedEvent, bool> match, string what) => c =>
    {
        // Events of the same kind may already be in the collector, so the count from before the
        // press is handed on for the wait to compare with.
        int before = run.CollectedCount(source, match);
        run.Press(c.Tab, c.Label);
        run.ExpectCollected(source, match, what, before);
    };

    /// <summary>
    /// Login comes before the mark that Requests takes, so requests made by logging in are not
    /// mistaken for the command's own. The row ends only when the social handler is idle.
    /// </summary>
    private static Action<DebugCommand> Social(DebugMenuGame run, string request) => c =>
    {
        LoggedIn(run);
        Requests(run, request)(c);
        run.Game.RunUntil(() => !run.Game.Main.gameSupport!.fbHandler!.IsProcessingFB(), "the social answer");
    };

    private static void LoggedIn(DebugMenuGame run)
    {
        var social = run.Game.Main.gameSupport!.fbHandler!;
        // Logs in only when needed, but always waits for the user id and for an idle handler, so
        // callers can use both straight away.
        if (!social.IsLoggedIn())
            social.Login();
        run.Game.RunUntil(() => social.IsLoggedIn() && social.profile.userID.Length > 0 && !social.IsProcessingFB(), "logged in to the social network");
    }

    private static Action<DebugCommand> Buys(DebugMenuGame run, int item) => c =>
    {
        var iap = run.Game.Main.gameSupport!.iapHandler!;
        // The item is a zero-based place in iapItems: the menu's IAP1 passes 0. The product's id
        // is read from there, so the log check names the right product.
        string product = iap.iapItems[item]!.GetCurrentId();
        // The menu is opened on purpose, because the check below that it closed would mean nothing
        // if it had been hidden all along.
        run.Menu.Show(true);
        int mark = run.Log.Mark;
        run.Press(c.Tab, c.Label);
        // the headless store's sheet cancels: the purchase reached the store, and nothing was granted
        run.Expect(mark, $"purchase sheet: cancel {product}");
        run.Expect(mark, $"Purchase of \"{product}\" failed: UserCancelled");
        Check(!run.Menu.isShow, "the menu stayed open over the purchase");
        // Waits for the cancelled purchase to be finished with, so that the next row finds the
        // store free.
        run.Game.RunUntil(() => !iap.IsProcessingIAP(), "the store idle again");
    };

    private static Action<DebugCommand> ClaimsNothing(DebugMenuGame run) => c =>
    {
        long mark = run.RequestMark;
        // Compares with the number pending before the press, so the row works with an empty inbox
        // as well as a filled one.
        int pending = Quarn.Inbox.Pending.Count;
        run.Press(c.Tab, c.Label);
        // A request that should not be sent gives nothing to wait for, so half a second is run
        // before looking.
        run.Game.Host.Run(0.5);
        Check(!run.RequestsSince(mark).Any(r => r.Contains("/inbox/save", StringComparison.Ordinal)) && Quarn.Inbox.Pending.Count == pending,
            "an unknown inbox id was claimed");
    };

    /// <summary>
    /// Checks the view straight after the press, with no frames run in between, and matches only a
    /// part of its address. Closing it here keeps it from covering the game in later rows.
    /// </summary>
    private static Action<DebugCommand> OpensWebView(DebugMenuGame run, string address) => c =>
    {
        run.Press(c.Tab, c.Label);
        var view = Quarn.Online.CurrentWebView;
        Check(view != null && view.Url.Contains(address, StringComparison.Ordinal), $"no web view of {address}");
        Quarn.Online.CloseWebView();
        Check(Quarn.Online.CurrentWebView == null, "the web view stayed");
    };

    /// <summary>
    /// Runs a check with the game's connection flag down; the network itself is untouched. The
    /// finally puts the flag back even when the check throws, because the main test catches the
    /// failure and goes on with the next row.
    /// </summary>
    private static void Offline(DebugMenuGame run, Action check)
    {
        var main = run.Game.Main;
        main.internetAvailable = false;
        try
        {
            check();
        }
        finally
        {
            main.internetAvailable = true;
        }
    }

    private static void LoadedAd(DebugMenuGame run, AdsType type)
    {
        var ads = AdsManager.Instance;
        // An ad still on screen is waited out before a new one is asked for. On return an ad of
        // this type is available and none was showing when the load began.
        run.Game.RunUntil(() => !ads.showingAds, "no ad showing");
        ads.LoadAds(type);
        run.Game.RunUntil(() => run.Game.Main.gameSupport!.adsHandler!.IsAdsAvailable(type), $"a {type} loaded");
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

    /// <summary>
    /// The text the play rows wait for depends on the machine: the end of the video where ffmpeg is
    /// found, the refusal where it is not.
    /// </summary>
    private static string VideoEnd => HasFfmpeg ? "alert 'Video': Video Finished playing" : "alert 'Video': The video could not play";

    /// <summary>
    /// Looks for a file named ffmpeg in the folders of PATH. It is worked out again at each read,
    /// so the tests need no setup step for it.
    /// </summary>
    private static bool HasFfmpeg =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, "ffmpeg")));

    // Without ffmpeg nothing plays: pause, resume and stop then only have to leave the game running.
    private static bool StartVideo(DebugMenuGame run)
    {
        // False tells the pause, resume and stop rows to press once and return without looking at
        // the player, which they otherwise take as present.
        if (!HasFfmpeg)
            return false;
        // Started by a direct call, since the row under test is another command. True is returned
        // only once the player reports that it is playing.
        run.Debug.DEBUGPlayVideoB();
        run.Game.RunUntil(() => Quarn.Video.Player is { IsPlaying: true }, "video B playing");
        return true;
    }

    /// <summary>
    /// Throws on a false condition. The main loop puts the command's name before the message, so
    /// the text given here should say what was found wrong.
    /// </summary>
    private static void Check(bool condition, string what)
    {
        if (!condition)
            throw new InvalidOperationException(what);
    }
}
