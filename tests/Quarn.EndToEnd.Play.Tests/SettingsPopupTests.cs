/*
 * Works the settings popup with pointer and keyboard input and compares its texts and status ids
 * with the player record, the services and the backend. Tests start a Backend first, then an
 * InProcessGame on it, and reach the popup through OpenSettings. Click goes through the pointer,
 * with IsWithin deciding whether the control is really under it. Cloud steps must follow the order
 * login, list, upload, restore, and CloudBusy turning false is the sign that a request has ended.
 * Starting two games on one backend shows what is kept between runs.
 */
using QuarnFramework;
using Game;
using QuarnEngine;
using QuarnEngine.UI;
using QuarnFramework.Audio;
using QuarnFramework.Content;

namespace QuarnEndToEnd.Tests;

/// <summary>
/// The game screen's settings popup on the running template against a backend of the test's own: opened with
/// its gear, its switches and language kept across starts, the social login, and the cloud save uploaded and an
/// older version restored into the player record.
/// </summary>
[Collection(typeof(InProcessGames))]
public sealed class SettingsPopupTests
{
    /// <summary>
    /// Brings the game to its ready screen, presses the gear and returns the popup once it stands
    /// still. A first start that asks for consent has to be answered before this is called, since
    /// the wait is for the ready game.
    /// </summary>
    private static SettingsPopup OpenSettings(InProcessGame game)
    {
        game.RunUntil(() => game.FullyReady && game.Main.serviceLocator?.GameScreen != null, "the ready game screen");
        var screen = game.Main.serviceLocator!.GameScreen!;
        Click(game, screen.settingsButton!);
        // No settings popup ends in an exception that carries the game's log; more than one makes
        // SingleOrDefault throw by itself.
        var popup = game.Main.serviceLocator.UI.popups.OfType<SettingsPopup>().SingleOrDefault()
            ?? throw new InvalidOperationException("the gear opened no settings popup\n" + game.LogText);
        // Waits for the animation too, because Click takes a control's rectangle once and aims at
        // its middle: on a popup still moving the pointer could miss.
        game.RunUntil(() => popup.SceneObject.ActiveSelf && !popup.IsAnimating, "the settings popup open");
        return popup;
    }

    // as a player clicks: the pointer over the control first (whatever draws above it must be gone), then a click
    private static void Click(InProcessGame game, Component target)
    {
        var rect = target.GetComponent<RectTransform>()!.ScreenRect;
        float x = rect.X + rect.Width / 2, y = rect.Y + rect.Height / 2;
        game.Host.Input.MoveTo(x, y);
        // What lies under the pointer may be a child of the control, such as the label of a
        // button, so being inside the target is enough. If something else covers the control, this
        // wait runs out and names it.
        game.RunUntil(() => IsWithin(EventSystem.Current?.Hovered, target.SceneObject), $"the pointer over '{target.SceneObject.Name}'", 5);
        game.Host.Input.Click(x, y);
        // The two frames let the click take effect, so the tests can check its result right after
        // Click returns.
        game.Host.StepFrame();
        game.Host.StepFrame();
    }

    /// <summary>
    /// Walks from the hovered object up through its parents. A label inside a button counts as the
    /// button, and the target counts as itself; nothing hovered, or reaching the root without
    /// meeting the target, gives false.
    /// </summary>
    private static bool IsWithin(SceneObject? hovered, SceneObject target)
    {
        for (var o = hovered; o != null; o = o.Parent)
            if (o == target)
                return true;
        return false;
    }

    [Fact]
    public async Task MusicOffAndIndonesian_AreKeptForTheNextStart()
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        // The first game lives in a block of its own so that it is disposed before the next one
        // starts on the same backend.
        using (var game = new InProcessGame(backend))
        {
            var popup = OpenSettings(game);
            Assert.True(popup.musicToggle!.IsOn);
            Click(game, popup.musicToggle);
            Click(game, popup.indonesianButton!);

            Assert.False(Quarn.Audio.IsAudioEnabled(AudioType.BGM));
            // The two switches are independent: music goes off while sound effects stay on, and
            // the second start must bring back the same pair.
            Assert.True(Quarn.Audio.IsAudioEnabled(AudioType.SFX));
            // the screen under the popup changed with it, at once
            Assert.Equal("Pendapatan x2", game.Main.serviceLocator!.GameScreen!.multiplierText!.Text);
            // Escape is the back button: the newest popup closes
            game.Host.Input.PressKey(Key.Escape);
            game.RunUntil(() => !popup.SceneObject.ActiveSelf, "the popup closed by Escape", 5);
            game.Host.Quit();
        }

        using var next = new InProcessGame(backend);
        var again = OpenSettings(next);
        Assert.False(Quarn.Audio.IsAudioEnabled(AudioType.BGM));
        Assert.False(again.musicToggle!.IsOn);
        Assert.True(again.soundToggle!.IsOn);
        Assert.Equal(LangSupport.IDN, next.Main.serviceLocator!.copy.CurrentLanguage);
        Assert.Equal("Pendapatan x2", next.Main.serviceLocator.GameScreen!.multiplierText!.Text);
        // The popup's own title is checked besides the game screen's text, as a popup opened after
        // the start must also come up in the stored language.
        Assert.Equal("Pengaturan", again.SceneObject.Find("Body/Header/Title")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public async Task Login_UploadTwice_RestoreTheOlder_ReplacesTheRecord_ThenLogoutForgetsTheAccount()
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        using var game = new InProcessGame(backend);
        var popup = OpenSettings(game);
        var hub = game.Main.serviceLocator!;
        var social = game.Main.gameSupport!.fbHandler!;
        var progress = game.Main.userData.progress;
        Assert.Equal("Not logged in", popup.accountText!.Text);
        // Status lines are mostly compared by string id, which stays the same when the wording or
        // the language changes.
        Assert.Equal("STR_SETTINGS_CLOUD_LOGIN", popup.CloudStatusId);

        Click(game, popup.loginButton!);
        // The login, the profile and the list of cloud versions can arrive at different moments,
        // and the checks below need all three.
        game.RunUntil(() => social.IsLoggedIn() && social.profile.firstName.Length > 0 && !popup.CloudBusy, "logged in with a profile and the list fetched");
        game.Host.StepFrame();
        Assert.Equal("Logged in as " + social.GetUserFullName(), popup.accountText.Text);
        Assert.True(popup.logoutButton!.SceneObject.ActiveSelf);
        Assert.False(popup.loginButton!.SceneObject.ActiveSelf);
        Assert.Equal("STR_SETTINGS_CLOUD_EMPTY", popup.CloudStatusId);

        // a new player earns nothing until a first business is bought, so the money stays what is set
        progress.currentMoney = 1234;
        Click(game, popup.uploadButton!);
        // Checked straight after the click, without a wait: the popup must report the upload while
        // it is still under way.
        Assert.Equal("STR_SETTINGS_UPLOADING", popup.CloudStatusId);
        Assert.True(popup.uploadProgress!.SceneObject.ActiveSelf);
        game.RunUntil(() => !popup.CloudBusy && popup.CloudRows.Count == 1, "the first upload listed");
        Assert.Equal("STR_SETTINGS_UPLOAD_DONE", popup.CloudStatusId);
        Assert.Equal(1f, popup.uploadProgress.Value);

        // the backend refusing the preview: the upload is a failure, and the list is as it was
        backend.Fault("/cloudsave/?save", status: 500);
        Click(game, popup.uploadButton!);
        game.RunUntil(() => !popup.CloudBusy, "the refused upload answered");
        Assert.Equal("STR_SETTINGS_UPLOAD_FAILED", popup.CloudStatusId);
        Assert.Equal("The upload failed. Please try again.", popup.cloudStatusText!.Text);
        // A refused upload must add no row, and the button must be usable again so that the player
        // can retry.
        Assert.Single(popup.CloudRows);
        Assert.True(popup.uploadButton!.Interactable);
        backend.ResetFaults();

        // The second version differs from the first in money and in building level, so the two
        // rows can be told apart: 5,000 with level 3 against 1,234 with no building, shown as
        // level 0.
        progress.currentMoney = 5000;
        progress.feature.buildings = [new BuildingProgress { id = 1, level = 3 }];
        Click(game, popup.uploadButton!);
        game.RunUntil(() => !popup.CloudBusy && popup.CloudRows.Count == 2, "the second upload listed");

        // newest first, each with its own preview
        Assert.Equal(["5,000 · Level 3", "1,234 · Level 0"], popup.CloudRows.Select(r => r.infoText!.Text));
        Assert.All(popup.CloudRows, r => Assert.EndsWith(" UTC", r.dateText!.Text));

        // Keeps the reference from before the restore, to be compared with the one the buff
        // service holds afterwards.
        var buff = progress.buff;
        // the list is at the foot of the popup: the wheel brings it into view
        var card = popup.bodyRect!.ScreenRect;
        game.Host.Input.Scroll(card.X + card.Width / 2, card.Y + card.Height / 2, -20);
        game.Host.Run(0.2);
        // Row 1 is the older version, as the list runs from the newest down.
        Click(game, popup.CloudRows[1].restoreButton!);
        Assert.True(popup.IsConfirming);
        Assert.Contains("1,234 · Level 0", popup.confirmText!.Text);
        // Pressing restore only asks the question. Until it is confirmed the record keeps its
        // 5000, even though the text already names the 1,234 version.
        Assert.Equal(5000, progress.currentMoney);
        Click(game, popup.confirmYesButton!);
        game.RunUntil(() => !popup.CloudBusy, "the older version restored");

        Assert.Equal("STR_SETTINGS_RESTORE_DONE", popup.CloudStatusId);
        Assert.Equal(1234, progress.currentMoney);
        Assert.Empty(progress.feature.buildings);
        // The income is a result of the buildings, so with none left after the restore it must be
        // zero as well, not what the newer state would earn.
        Assert.Equal(0, progress.moneyPerSec);
        // replaced in place: the services' references into the record still hold
        Assert.Same(progress, game.Main.userData.progress);
        Assert.Same(buff, hub.buff.buffProgress);
        // The restored state must also be in the saved data, or the next start would bring back
        // the money from before the restore.
        Assert.Equal(1234, game.Main.SaveManager.GetData<UserData>(Parameter.USERDATA_KEY)!.progress.currentMoney);
        Assert.Equal(StringUtil.FormatMoney(1234, true), hub.GameScreen!.moneyText!.Text);

        Click(game, popup.logoutButton);
        Assert.False(social.IsLoggedIn());
        Assert.Equal("", social.profile.userID);
        Assert.Equal("Not logged in", popup.accountText.Text);
        Assert.Empty(popup.CloudRows);
        Assert.Equal("STR_SETTINGS_CLOUD_LOGIN", popup.CloudStatusId);
        // logged out, an upload is refused before anything is sent
        Click(game, popup.uploadButton!);
        // Click has already run its frames here, so a request that was started would show as busy.
        Assert.False(popup.CloudBusy);
    }

    [Fact]
    public async Task AnObjectStoreThatHoldsOrDrops_FailsTheUploadAndTheRestoreInTheirTime_AndThePopupNeverStaysLocked()
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        // an S3 address that, as the test says, stores, holds every request unanswered, or drops the connection
        string mode = "hold";
        int versions = 0;
        using var store = LoopbackServer.Start();
        // The mode is read anew for each request, so the test can change the store's behaviour
        // while the game runs. The server's handlers work on other threads than the test, hence
        // the Volatile and Interlocked calls. In "store" mode a PUT is accepted with version v-1,
        // then v-2 and so on; other methods fall through to the last arm and are held. "drop"
        // announces 400 bytes but sends 10.
        store.Fallback(context => Volatile.Read(ref mode) switch
        {
            "store" when context.Request.Method == "PUT" => Stored(context, "v-" + Interlocked.Increment(ref versions)),
            "drop" => LoopbackServer.Drop(context, announced: 400, sent: 10),
            _ => store.Hang(context, Guid.NewGuid().ToString("N")),
        });
        // Points the cloud save at the local store and sets its timeout to 1, so that a request
        // held without an answer is given up soon.
        using var game = new InProcessGame(backend, "--AppConfig:cloudSaveServiceURL=" + store.Address,
            "--AppConfig:awsAccessKey=test-key", "--AppConfig:awsSecretKey=test-secret", "--AppConfig:cloudSaveTimeout=1");
        var popup = OpenSettings(game);
        var social = game.Main.gameSupport!.fbHandler!;
        Click(game, popup.loginButton!);
        // The empty list arrives although the store is holding every request, which shows that the
        // list does not come from the store.
        game.RunUntil(() => social.IsLoggedIn() && !popup.CloudBusy && popup.CloudStatusId == "STR_SETTINGS_CLOUD_EMPTY", "logged in and the empty list fetched");

        // Both faults are met by the same popup: the second round can start only if the first left
        // the upload button usable and the busy state cleared.
        foreach (var fault in new[] { "hold", "drop" })
        {
            Volatile.Write(ref mode, fault);
            Click(game, popup.uploadButton!);
            Assert.Equal("STR_SETTINGS_UPLOADING", popup.CloudStatusId);
            Assert.False(popup.uploadButton!.Interactable);
            game.RunUntil(() => !popup.CloudBusy, $"the upload to a store that does '{fault}' answered");
            Assert.Equal("STR_SETTINGS_UPLOAD_FAILED", popup.CloudStatusId);
            Assert.True(popup.uploadButton.Interactable);
            Assert.Equal(0f, popup.uploadProgress!.Value);
        }

        Volatile.Write(ref mode, "store");
        Click(game, popup.uploadButton!);
        // Exactly one row: the two failed uploads must not have left entries in the list.
        game.RunUntil(() => !popup.CloudBusy && popup.CloudRows.Count == 1, "the stored upload listed");
        Assert.Equal("STR_SETTINGS_UPLOAD_DONE", popup.CloudStatusId);

        var progress = game.Main.userData.progress;
        // A value that differs from the uploaded one, so a restore that touched the record before
        // its data had arrived would be seen.
        progress.currentMoney = 4321;
        Volatile.Write(ref mode, "hold");
        var card = popup.bodyRect!.ScreenRect;
        game.Host.Input.Scroll(card.X + card.Width / 2, card.Y + card.Height / 2, -20);
        game.Host.Run(0.2);
        Click(game, popup.CloudRows[0].restoreButton!);
        Click(game, popup.confirmYesButton!);
        // Confirms that the restore has really begun; otherwise the wait below would pass at once
        // and the status would be read too early.
        Assert.True(popup.CloudBusy);
        game.RunUntil(() => !popup.CloudBusy, "the restore from a store that holds answered");
        Assert.Equal("STR_SETTINGS_RESTORE_FAILED", popup.CloudStatusId);
        Assert.Equal(4321, progress.currentMoney);
        // nothing is left locked: the next upload goes out again
        Click(game, popup.uploadButton!);
        Assert.Equal("STR_SETTINGS_UPLOADING", popup.CloudStatusId);
        // The store is still holding, so this upload cannot succeed. What counts is that it
        // started and that it ends.
        game.RunUntil(() => !popup.CloudBusy, "the last upload answered");
    }

    /// <summary>
    /// Answers an upload as S3 does for a versioned bucket: the version id goes in a header and the
    /// body is empty. The uploaded data is not kept, which is enough here because the test's
    /// restore is made while the store holds.
    /// </summary>
    private static Task Stored(Microsoft.AspNetCore.Http.HttpContext context, string versionId)
    {
        context.Response.Headers["x-amz-version-id"] = versionId;
        context.Response.ContentLength = 0;
        return Task.CompletedTask;
    }

    [Fact]
    public async Task ConsentSettings_OpenTheConsentManagersOwnPage_AboveThePopup_AndItsConfirmSavesTheChoice()
    {
        await using var backend = new Backend { ConsentArea = true };
        await backend.InitializeAsync();
        using var game = new InProcessGame(backend);
        // The question has to be answered first, since OpenSettings waits for a ready game.
        // Accepting also turns the social switch on, which gives the test something to turn off.
        game.RunUntil(() => Quarn.GDPR.gdprPrefab?.PanelsRoot?.SceneObject.ActiveInHierarchy == true, "the consent question of a first start");
        Quarn.GDPR.gdprPrefab!.OnAcceptPressed();
        var popup = OpenSettings(game);
        var consent = Quarn.GDPR.gdprPrefab;

        Click(game, popup.consentButton!);
        Assert.True(consent.PanelDataSetting!.SceneObject.ActiveInHierarchy);
        Assert.True(consent.facebook);
        // the page is the one under the pointer: drawn above the popup, its switch and button take the clicks
        Click(game, consent.PanelDataSetting.SceneObject.Find("SocialRow/Switch")!.GetComponent<Toggle>()!);
        // Confirming with a switch off leads to the page about limits first; the saved choice is
        // therefore read only after its Continue button has been pressed.
        Click(game, consent.PanelDataSetting.SceneObject.Find("ConfirmButton")!.GetComponent<Button>()!);
        game.Host.Run(1);
        // a switch turned off: the page that says what it limits, then on
        Assert.True(consent.PanelDataLimited!.SceneObject.ActiveInHierarchy);
        Click(game, consent.PanelDataLimited.SceneObject.Find("ContinueButton")!.GetComponent<Button>()!);

        Assert.False(Quarn.GDPR.data.facebookEnabled);
        Assert.False(consent.PanelsRoot!.SceneObject.ActiveInHierarchy);
        // Closing the consent pages must uncover the settings popup, not close it along with them.
        Assert.True(popup.SceneObject.ActiveSelf);
    }

    [Fact]
    public async Task LoginRefusedByTheBackend_OrOffline_SaysWhy_AndStaysLoggedOut()
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        using var game = new InProcessGame(backend);
        var popup = OpenSettings(game);
        var social = game.Main.gameSupport!.fbHandler!;

        backend.Fault("/social/login", status: 500);
        Click(game, popup.loginButton!);
        // Waits for the status id of a failed login, since the refusal comes back from the backend
        // over later frames.
        game.RunUntil(() => popup.StatusId == "STR_SETTINGS_LOGIN_FAILED", "the failed login told");
        Assert.False(social.IsLoggedIn());
        Assert.Equal("The login did not finish. Please try again.", popup.statusText!.Text);

        // With the fault lifted the backend would accept a login again, so the refusal below can
        // come only from the connection being reported as gone.
        backend.ResetFaults();
        // the device reports the connection gone, as its connectivity monitor does
        game.Main.OnInternetAvailabilityChanged("0");
        Click(game, popup.loginButton!);
        Assert.Equal("STR_SETTINGS_OFFLINE", popup.StatusId);
        // Runs on for a while after the immediate refusal: a login that had been sent all the same
        // would have time to finish and show up in the checks below.
        game.Host.Run(1);
        Assert.False(social.IsLoggedIn());
        Assert.Equal("STR_SETTINGS_OFFLINE", popup.StatusId);
    }
}
