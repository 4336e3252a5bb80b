/*
 * Drives the sign-in, cloud-save, score and achievement calls of the device wrapper and checks
 * what comes back. Each test builds a DeviceFixture, calls its Wrapper and reads the answers as
 * string messages by name, giving WaitFor a count when several are expected. Cloud-save answers
 * are JSON, so they go through NextSaveResult and Parse before their type is compared. The restart
 * test links two fixtures only by a common folder and disposes the first before it builds the
 * second.
 */
using System.Text.Json;
using QuarnFramework.Native;

namespace QuarnPlatform.Desktop.Tests.Device;

[Collection(typeof(ClassWideState))]
public sealed class GameServiceTests
{
    /// <summary>
    /// System.Text.Json skips public fields by default, so a response value held in a field would
    /// keep its default without this option.
    /// </summary>
    private static readonly JsonSerializerOptions withFields = new() { IncludeFields = true };

    private static GoogleCloudSaveResponse Parse(string json) =>
        JsonSerializer.Deserialize<GoogleCloudSaveResponse>(json, withFields)!;

    /// <summary>
    /// Counts the save results already received, waits for one more and parses the last. With two
    /// on record it waits for the third. Call it straight after the request: if the answer were
    /// already recorded, it would be counted as old and the wait would be for yet another.
    /// </summary>
    private static GoogleCloudSaveResponse NextSaveResult(DeviceFixture f)
    {
        int count = f.Main.Of("OnGoogleCloudSaveFinished").Count;
        return Parse(f.WaitFor("OnGoogleCloudSaveFinished", count + 1)[^1]);
    }

    [Fact]
    public void WithoutSignIn_SavesAndLoadsFailForLackOfAnAccount()
    {
        using var f = new DeviceFixture();

        // True asks for a silent sign-in, which answers "0" here because nobody has signed in on
        // this fixture before.
        f.Wrapper.SignInToPlatformService(true);
        Assert.Equal(["0"], f.WaitFor("OnPlatformServiceSignedIn"));
        Assert.False(f.Wrapper.IsPlatformServiceSignedIn());

        f.Wrapper.WriteGoogleCloudSave("CloudSaveName", "{}");
        Assert.Equal((int)GoogleCloudSaveResponseType.UploadFailNoAccount, NextSaveResult(f).type);
        f.Wrapper.LoadGoogleCloudSave("CloudSaveName");
        Assert.Equal((int)GoogleCloudSaveResponseType.DownloadFailNoAccount, NextSaveResult(f).type);
    }

    [Fact]
    public void SaveSessionAndScores_OutliveARestart()
    {
        var folder = DeviceFixture.NewTempFolder("quarn-games-");
        try
        {
            using (var first = new DeviceFixture(folder))
            {
                first.Wrapper.SignInToPlatformService(false);
                Assert.Equal(["1"], first.WaitFor("OnPlatformServiceSignedIn"));
                first.Wrapper.WriteGoogleCloudSave("CloudSaveName", "{\"player\":\"Tester\",\"val\":1}");
                Assert.Equal((int)GoogleCloudSaveResponseType.UploadSuccess, NextSaveResult(first).type);
                first.Wrapper.PostToLeaderboard("weekly", 900);
                // The lower score comes second on purpose: the leaderboard text below must still
                // read 900, so a later, smaller score may not replace a better one.
                first.Wrapper.PostToLeaderboard("weekly", 300);
                first.Wrapper.UnlockAchievement("first-million");
            }

            // Declared inside the try block, so it is disposed before the finally block deletes
            // its folder.
            using var again = new DeviceFixture(folder);
            again.Wrapper.SignInToPlatformService(true);
            Assert.Equal(["1"], again.WaitFor("OnPlatformServiceSignedIn"));

            again.Wrapper.LoadGoogleCloudSave("CloudSaveName");
            var loaded = NextSaveResult(again);
            Assert.Equal((int)GoogleCloudSaveResponseType.DownloadSuccess, loaded.type);
            Assert.Equal("{\"player\":\"Tester\",\"val\":1}", loaded.GetAlertText());

            // This name was never written, so a signed-in load must answer "no data", which is a
            // different result from the "no account" of a signed-out load.
            again.Wrapper.LoadGoogleCloudSave("OtherSave");
            Assert.Equal((int)GoogleCloudSaveResponseType.DownloadFailNoData, NextSaveResult(again).type);

            again.Wrapper.ShowLeaderboard();
            again.Wrapper.ShowAchievement();
            Assert.Equal([("Leaderboards", "weekly: 900"), ("Achievements", "first-million")], again.Presenter.Alerts);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AfterSignOut_SilentSignInFails_AndAFullOneSucceeds()
    {
        using var f = new DeviceFixture();
        f.Wrapper.SignInToPlatformService(false);
        f.Wrapper.SignOutPlatformService();

        // The silent attempt must come before the full one, since a full sign-in would let a
        // silent one succeed again. The expected answers follow the call order: 1 for the first
        // sign-in, 0 for the silent one, 1 for the last.
        f.Wrapper.SignInToPlatformService(true);
        f.Wrapper.SignInToPlatformService(false);

        Assert.Equal(["1", "0", "1"], f.WaitFor("OnPlatformServiceSignedIn", 3));
        Assert.True(f.Wrapper.IsPlatformServiceSignedIn());
    }

    [Fact]
    public void SignIn_WithTheBackendUnreachable_Fails_AsTheRealServiceNeedsTheNetwork()
    {
        // port 1 on loopback refuses at once: the first connectivity probe says offline
        using var f = new DeviceFixture(backendAddress: () => "http://127.0.0.1:1");
        f.Wrapper.SignInToPlatformService(false);

        Assert.Equal(["0"], f.WaitFor("OnPlatformServiceSignedIn"));
        Assert.False(f.Wrapper.IsPlatformServiceSignedIn());
        Assert.Contains(f.Logs, m => m.Text.Contains("sign-in failed: no connection", StringComparison.Ordinal));
    }

    [Fact]
    public void ClosingTheLeaderboard_DoesNotClearTheAlertFlag()
    {
        using var f = new DeviceFixture();
        f.Wrapper.ShowLeaderboard();
        f.Wrapper.ShowAlert("Google Status", "Sign in successful");

        f.Presenter.DismissTop();
        // Gives a click message time to arrive, so that the check for none means something.
        f.Host.Run(0.2);

        Assert.Empty(f.Main.Of("OnNativeAlertClicked"));
        Assert.True(f.Wrapper.IsShowingNativeAlert());
    }
}
