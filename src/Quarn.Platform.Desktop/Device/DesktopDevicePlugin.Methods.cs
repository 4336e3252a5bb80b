/*
 * Answers the device plugin's calls by name: a table maps each method name to a delegate that
 * checks the argument count, reads the arguments by position and runs the work. Queries hand their
 * value straight back, while commands return null, and those with an outcome to report, such as
 * sign-in, cloud save and the storage permission, send it as a message through messenger. Sign-in
 * and sign-out also pass through a queue, afterFirstProbe, that holds them until the connectivity
 * monitor has finished its first probe. The other calls run at once.
 */
using System.Globalization;
using System.Text.Json;
using QuarnEngine;
using QuarnFramework.Native;
using M = QuarnFramework.Native.DevicePluginMethod;

namespace QuarnPlatform.Desktop.Device;

public sealed partial class DesktopDevicePlugin
{
    /// <summary>
    /// The lambdas read fields such as connectivity, shares and gameService when they are called,
    /// not when the table is built, so the table may be created before those are set; a call that
    /// needs one must come after. The number beside each entry must match the positions its lambda
    /// reads: ShareLink takes 3 arguments and supplies the empty fourth text of Share itself.
    /// </summary>
    private Dictionary<string, Func<PluginArguments, object?>> Methods() => new()
    {
        [M.Init] = Command(1, a => Start(a.Get<bool>(0))),
        [M.IsGameInstalled] = Query(1, a => InstalledGames.IsInstalled(a.Text(0), options.ApplicationFolders ?? InstalledGames.DefaultFolders())),
        [M.ShowAlert] = Command(2, a => ShowAlert(a.Text(0), a.Text(1))),
        [M.IsInternetAvailable] = Query(0, _ => connectivity!.Available),
        [M.GetCountryCode] = Query(0, _ => CountryCode()),
        [M.GetBundleVersionName] = Query(0, _ => QuarnEngine.Device.AppVersion),
        [M.GetBundleVersionCode] = Query(0, _ => BundleVersionCode()),
        [M.GetOSVersion] = Query(0, _ => options.ApiLevel),
        [M.ShareTo] = Command(4, a => shares!.Share(a.Get<int>(0), a.Text(1), a.Text(2), a.Text(3))),
        [M.ShareLink] = Command(3, a => shares!.Share(a.Get<int>(0), a.Text(1), a.Text(2), "")),
        [M.SendSupportMail] = Command(3, a => SendSupportMail(a.Text(0), a.Text(1), a.Text(2))),
        [M.ScheduleLocalNotification] = Command(9, a => notifications!.Schedule(a.Get<int>(0), a.Get<int[]>(1), a.Get<string[]>(2),
            a.Get<string[]>(3), a.Get<double[]>(4), a.Get<int[]>(5), a.Text(6), a.Text(7), a.Get<int>(8), DeviceClock.UtcNow)),
        [M.CancelAllNotification] = Command(0, _ => notifications!.CancelAll()),
        [M.CancelLocalNotificationWithId] = Command(1, a => notifications!.Cancel(a.Get<int>(0))),
        [M.IsFromBackground] = Query(0, _ => fromBackground),
        [M.ClearFromBackgroundFlag] = Command(0, _ => fromBackground = false),
        [M.GetLaunchedFromLocalNotificationType] = Query(0, _ => launchedFromType),
        [M.ClearLaunchedFromLocalNotificationType] = Command(0, _ => launchedFromType = 0),
        [M.CheckStoragePermission] = Query(0, _ => CanWriteData()),
        [M.RequestStoragePermission] = Command(0, _ => messenger!.Send(DeviceMessage.OnPermissionRequested, CanWriteData() ? "1" : "0")),
        [M.GetStorageSize] = Query(0, _ => StorageSize()),
        [M.RestartApp] = Command(0, _ => Restart()),
        [M.IsPlatformServiceSignedIn] = Query(0, _ => gameService!.SignedIn),
        [M.SignInToPlatformService] = Command(1, a => SignIn(a.Get<bool>(0))),
        [M.SignOutPlatformService] = Command(0, _ => WhenConnectivityKnown(() => gameService!.SignOut())),
        [M.WriteCloudSave] = Command(3, a => SendCloudSaveResult(gameService!.Write(a.Text(0), a.Text(1), a.Text(2)))),
        [M.LoadCloudSave] = Command(1, a => SendCloudSaveResult(gameService!.Load(a.Text(0)))),
        [M.ShowLeaderboard] = Command(0, _ => ShowLeaderboard()),
        [M.PostToLeaderboard] = Command(2, a => PostScore(a.Text(0), a.Get<long>(1))),
        [M.ShowAchievement] = Command(0, _ => ShowAchievements()),
        [M.UnlockAchievement] = Command(1, a => Unlock(a.Text(0))),
        [M.Haptic] = Command(1, a => Haptic(a.Get<int>(0))),
    };

    /// <summary>
    /// Wraps work without a direct answer; the null tells the caller nothing about success. The
    /// count is checked first, before run reads arguments by index.
    /// </summary>
    private static Func<PluginArguments, object?> Command(int count, Action<PluginArguments> run) => a =>
    {
        a.Expect(count);
        run(a);
        return null;
    };

    /// <summary>
    /// The result is boxed as exactly T, so changing the type a query returns changes what a caller
    /// may unbox: the free space is a boxed long and cannot be unboxed as an int.
    /// </summary>
    private static Func<PluginArguments, object?> Query<T>(int count, Func<PluginArguments, T> run) => a =>
    {
        a.Expect(count);
        return run(a);
    };

    /// <summary>
    /// Returns before the player has answered; the message goes out only when the OK callback runs.
    /// </summary>
    private void ShowAlert(string title, string message) =>
        Presenter.ShowAlert(title, message, () => messenger!.Send(DeviceMessage.OnNativeAlertClicked, "1"));

    private static string CountryCode()
    {
        var culture = CultureInfo.CurrentCulture;
        // The invariant culture has an empty name and a neutral one such as "de" names a language
        // alone, so neither has a country; "de-CH" goes on and gives "CH".
        if (culture.Name.Length == 0 || culture.IsNeutralCulture)
            return "";
        try
        {
            return new RegionInfo(culture.Name).TwoLetterISORegionName;
        }
        catch (ArgumentException)
        {
            return "";
        }
    }

    private static int BundleVersionCode()
    {
        int code = VersionCode.Encode(QuarnEngine.Device.AppVersion);
        // Zero is still returned after the warning, so callers must read it as "no code" and not
        // as a low version.
        if (code == 0)
            Log.Warning($"app version '{QuarnEngine.Device.AppVersion}' has no ten-digit version code; 0 is answered");
        return code;
    }

    private static void SendSupportMail(string subject, string body, string recipient)
    {
        var link = SupportMail.Link(subject, body, recipient);
        if (link == null)
        {
            Log.Warning("support mail not opened: the recipient is not a plain mail address");
            return;
        }
        if (!Application.OpenUrl(link))
            Log.Warning("support mail: the mail link could not be opened");
    }

    /// <summary>
    /// Tests by really writing and deleting an empty file, since the folder's existence alone does
    /// not prove write access. It serves both the permission check and the permission request,
    /// which therefore answers at once without asking the player. A failed delete counts as no
    /// access too.
    /// </summary>
    private bool CanWriteData()
    {
        try
        {
            Directory.CreateDirectory(deviceFolder);
            var probe = Path.Combine(deviceFolder, ".write-check");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Free bytes on the disk that holds the data folder.</summary>
    private long StorageSize()
    {
        try
        {
            return new DriveInfo(dataFolder).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"storage size unknown: {e.Message}");
            // Zero stands for "unknown" as well as for a full disk; only the log tells them apart.
            return 0;
        }
    }

    private void Restart()
    {
        if (options.RestartHook == null)
        {
            Log.Warning("restart is not available in this host");
            return;
        }
        Log.Info("restarting the app");
        options.RestartHook();
    }

    // A real game service needs the network to sign in: offline the sign-in fails. Before the first
    // connectivity probe has answered, sign-in and sign-out wait for it, in the order they were called.
    private void SignIn(bool silent) => WhenConnectivityKnown(() => AnswerSignIn(silent, connectivity!.Available));

    /// <summary>
    /// Runs the action now if a probe has finished and nothing is waiting, otherwise queues it. For
    /// example, a sign-in and then a sign-out before the first probe: the first is queued and
    /// subscribes, the second makes the count 2 and returns, and the probe's end runs both in that
    /// order.
    /// </summary>
    private void WhenConnectivityKnown(Action run)
    {
        var monitor = connectivity!;
        // The queue must be empty as well: while it is being drained the probe already counts as
        // completed, and a call made by one of the drained actions has to go behind those still
        // waiting.
        if (monitor.ProbesCompleted > 0 && afterFirstProbe.Count == 0)
        {
            run();
            return;
        }
        afterFirstProbe.Enqueue(run);
        // Only the action that finds the queue empty subscribes; one handler drains them all.
        if (afterFirstProbe.Count > 1)
            return;
        void once(bool _)
        {
            // Probed is raised after every probe, so the handler removes itself to run only once.
            monitor.Probed -= once;
            // Taking entries until none is left also picks up actions queued during the loop. The
            // monitor updates Available before it raises Probed, so a waiting sign-in sees this
            // probe's result.
            while (afterFirstProbe.TryDequeue(out var next))
                next();
        }
        monitor.Probed += once;
    }

    /// <summary>
    /// Each path that completes sends one message, "1" or "0", so the game is not left waiting when
    /// offline.
    /// </summary>
    private void AnswerSignIn(bool silent, bool online)
    {
        if (!online)
        {
            Log.Info("game service: sign-in failed: no connection");
            messenger!.Send(DeviceMessage.OnPlatformServiceSignedIn, "0");
            return;
        }
        bool ok = gameService!.SignIn(silent);
        Log.Info(ok ? $"game service: signed in as {gameService.Account}" : "game service: silent sign-in found no session");
        messenger!.Send(DeviceMessage.OnPlatformServiceSignedIn, ok ? "1" : "0");
    }

    /// <summary>
    /// Writes and loads share this one message, with the response serialized as JSON.
    /// </summary>
    private void SendCloudSaveResult(GoogleCloudSaveResponse result) =>
        messenger!.Send(DeviceMessage.OnGoogleCloudSaveFinished, JsonSerializer.Serialize(result, messageJson));

    /// <summary>
    /// The empty OK callback keeps this alert from sending OnNativeAlertClicked, which the game
    /// gets only for alerts it asked for itself. Ordinal sorting by id and invariant numbers make
    /// the text the same in every culture.
    /// </summary>
    private void ShowLeaderboard()
    {
        var service = gameService!;
        string text = !service.SignedIn ? "Sign in to the game service to see the leaderboards."
            : service.Leaderboards.Count == 0 ? "No scores yet."
            : string.Join("\n", service.Leaderboards.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}: {p.Value.ToString(CultureInfo.InvariantCulture)}"));
        Presenter.ShowAlert("Leaderboards", text, static () => { });
    }

    private void PostScore(string leaderboardId, long score)
    {
        if (!gameService!.PostScore(leaderboardId, score))
            Log.Warning($"score for '{leaderboardId}' not posted: not signed in to the game service, or no leaderboard id");
    }

    private void ShowAchievements()
    {
        var service = gameService!;
        string text = !service.SignedIn ? "Sign in to the game service to see the achievements."
            : service.Achievements.Count == 0 ? "No achievements unlocked yet."
            : string.Join("\n", service.Achievements);
        Presenter.ShowAlert("Achievements", text, static () => { });
    }

    private void Unlock(string achievementId)
    {
        if (gameService!.Unlock(achievementId))
            Log.Info($"achievement unlocked: {achievementId}");
        else
            Log.Warning("achievement not unlocked: not signed in to the game service, or no achievement id");
    }

    private static void Haptic(int type)
    {
        // IsDefined throws when the value's type differs from the enum's underlying type, so
        // HapticType must stay based on int. The strength is only logged; nothing vibrates here.
        if (Enum.IsDefined(typeof(HapticType), type))
            Log.Info($"haptic {(HapticType)type}");
        else
            Log.Warning($"haptic of unknown strength {type} ignored");
    }
}
