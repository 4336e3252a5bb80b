/*
 * Follows the player record through loading, saving and loading again. LoadAs plays the part of an
 * app start: it sets the app version, calls Main.Load and returns the record that is then current.
 * Tests change that record, call Main.Save, and look either at the stored text or at the next
 * LoadAs result. The store lives in the GameHost made for each test, while the app version and
 * TimeManager.now are static, so the class belongs to the ClassWideState collection.
 */
using Game;
using QuarnEngine;
using QuarnTests.Support;

namespace QuarnTests.Core;

[Collection(typeof(ClassWideState))]
public sealed class PlayerRecordTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class per test, so each one starts with its own host and
    /// Dispose closes it.
    /// </summary>
    private readonly GameHost game = new();

    public void Dispose() => game.Dispose();

    private Main Main => game.Main;

    private UserData LoadAs(string appVersion)
    {
        // Must come before Load, which compares the running version with the stored one and writes
        // it into the record.
        QuarnEngine.Device.AppVersion = appVersion;
        Main.Load();
        return Main.userData;
    }

    [Fact]
    public void FirstRun_CreatesACompleteRecordOfTheRunningVersion()
    {
        var user = LoadAs("1.1");
        Assert.False(user.updateUser);
        Assert.Equal("1.1", user.lastVersion);
        Assert.NotNull(user.progress.setting);
        Assert.NotNull(user.progress.buff.adMultiplierTimer);
        Assert.NotNull(user.progress.feature);
        Assert.Equal("", user.referralData.userId);
        Assert.Empty(user.referralData.links);
    }

    [Fact]
    public void SavedRecord_IsStoredInItsExactJsonForm()
    {
        LoadAs("1.1");
        Main.Save();
        // The whole text is pinned, including names and order of fields, so renaming, adding or
        // moving a field fails here. That matters because records already stored are read back by
        // these names. On a first run eventClaimedDay is the one number that starts at -1 instead
        // of 0.
        Assert.Equal(
            """{"updateUser":false,"lastVersion":"1.1","adsRemoved":false,"referralData":{"userId":"","referralIds":"","links":[]},"progress":{"feature":{"buildings":[],"subscribed":false,"eventDay":0,"eventUpgrades":0,"eventTaps":0,"eventGiftCoins":0,"eventClaimedDay":-1,"investors":0,"prestiges":0,"boostEnds":0,"tutorialStep":0,"buyMode":0},"setting":{"muteAudio":false},"buff":{"offlineEarningDurationCap":0,"isAdMultiplierActive":false,"adMultiplierTimer":{"start":0,"duration":0,"remaining":0}},"lifetimeEarning":0,"currentMoney":0,"currentGems":0,"totalSpendGems":0,"gemsFromIAP":0,"gemsFromInitial":0,"moneyPerSec":0,"saveTime":0,"bufferTime":0},"testVal":0}""",
            Main.SaveManager.GetString(Parameter.USERDATA_KEY));
    }

    [Fact]
    public void RecordWithoutLinks_IsStoredWithAnEmptyArray()
    {
        var user = LoadAs("1.0");
        // A null list must end up as an empty array in the stored text, not as null.
        user.SetReferralData("u-1", null!);
        Main.Save();
        Assert.Contains("\"referralData\":{\"userId\":\"u-1\",\"referralIds\":\"\",\"links\":[]}", Main.SaveManager.GetString("userData"));
    }

    [Fact]
    public void UpdatedApp_MarksThePlayerUpdatedForGood()
    {
        LoadAs("1.0");
        Main.Save();

        var user = LoadAs("1.1");
        Assert.True(user.updateUser);
        Assert.Equal("1.1", user.lastVersion);
        Main.Save();

        // The versions are equal this time, 1.1 against 1.1, so the flag can only be true because
        // it was stored by the save before.
        user = LoadAs("1.1");
        Assert.True(user.updateUser);
        Assert.Equal("1.1", user.lastVersion);
    }

    [Fact]
    public void Values_SurviveASaveAndALoad()
    {
        var user = LoadAs("1.0");
        user.adsRemoved = true;
        user.testVal = 250;
        user.SetReferralIds("campaign=spring");
        user.SetReferralData("u-9", ["https://r.test/a", "https://r.test/b"]);
        user.progress.currentMoney = 1.5e12;
        user.progress.currentGems = 42;
        user.progress.saveTime = 1_700_000_000;
        user.progress.bufferTime = 3600;
        user.progress.setting.muteAudio = true;
        Main.Save();

        var loaded = LoadAs("1.0");
        // A different object shows that the values below came from the store and not from the
        // record still in memory.
        Assert.NotSame(user, loaded);
        Assert.True(loaded.adsRemoved);
        Assert.Equal(250, loaded.testVal);
        Assert.Equal("campaign=spring", loaded.referralData.referralIds);
        Assert.Equal(["https://r.test/a", "https://r.test/b"], loaded.referralData.links);
        Assert.Equal(1.5e12, loaded.progress.currentMoney);
        Assert.Equal(42, loaded.progress.currentGems);
        Assert.Equal(1_700_000_000, loaded.progress.saveTime);
        Assert.Equal(3600, loaded.progress.bufferTime);
        Assert.True(loaded.progress.setting.muteAudio);
    }

    [Fact]
    public void BuffTimer_KeepsItsStoredFieldsAndComesBackUnfrozen()
    {
        // The clock is set before the timer starts and moved on by 40 seconds before the save, so
        // the stored remaining time and the one worked out after loading can differ.
        TimeManager.now = 10_000;
        var user = LoadAs("1.0");
        var timer = user.progress.buff.adMultiplierTimer;
        timer.Set(120, 10_000);
        timer.ReduceDuration(30);
        timer.FreezeTimer(true);
        TimeManager.now = 10_040;
        Main.Save();

        var loaded = LoadAs("1.0").progress.buff.adMultiplierTimer;
        Assert.Equal((timer.start, timer.duration, timer.remaining), (loaded.start, loaded.duration, loaded.remaining));
        // Completion and finish are not among the stored fields: completion comes back as 0 and
        // finish is worked out again from start and duration.
        Assert.Equal(0f, loaded.completion);
        Assert.Equal(loaded.start + loaded.duration, loaded.finish);
        // The freeze is not stored either, so Refresh moves the remaining time again: duration
        // less the seconds since start, which is 40 if start is still 10,000.
        loaded.Refresh();
        Assert.Equal(timer.duration - (TimeManager.now - timer.start), loaded.remaining);
    }

    [Fact]
    public void UnreadableStoredRecord_IsAFirstRun()
    {
        // JSON cut off in the middle. The load must not throw, and the player must not count as
        // updated, since no earlier version could be read.
        Main.SaveManager.SetString(Parameter.USERDATA_KEY, "{\"progress\":");
        var user = LoadAs("2.0");
        Assert.False(user.updateUser);
        Assert.Equal("2.0", user.lastVersion);
    }

    /// <summary>
    /// The rows are a cut-off text, a word where a number belongs, an exponent form in saveTime,
    /// and a trailing comma. Each is refused as a whole, not read in part.
    /// </summary>
    [Theory]
    [InlineData("{\"progress\":")]
    [InlineData("{\"progress\":{\"currentMoney\":\"lots\"}}")]
    [InlineData("{\"progress\":{\"saveTime\":1.7e9}}")]
    [InlineData("{\"progress\":{},}")]
    public void UnreadableStoredRecord_IsKeptAside_BeforeTheNextSaveOverwritesIt(string stored)
    {
        var lines = new List<string>();
        void Listen(LogMessage m) => lines.Add(m.Text);
        Main.SaveManager.SetString(Parameter.USERDATA_KEY, stored);
        Log.MessageReceived += Listen;
        try
        {
            LoadAs("2.0");
        }
        finally
        {
            // The event is static, so a listener left on it would outlive the test.
            Log.MessageReceived -= Listen;
        }

        // Saved only after the load, because loading makes the copy under the ".unreadable" key
        // and this save then replaces the text under the main key.
        Main.Save();

        Assert.Equal(stored, Main.SaveManager.GetString(Parameter.USERDATA_KEY + ".unreadable"));
        Assert.NotEqual(stored, Main.SaveManager.GetString(Parameter.USERDATA_KEY));
        Assert.Contains(lines, l => l.Contains("\"userData.unreadable\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Save_WritesThePlayerThenTheTrackingRecord()
    {
        LoadAs("1.0");
        Main.TrackingRecord = new TrackingData { iapOrder = 3, installBuildVersion = "1.0" };
        Main.Save();
        var tracking = Main.SaveManager.GetData<TrackingData>(Parameter.TRACKINGDATA_KEY);
        Assert.NotNull(tracking);
        Assert.Equal(3, tracking.iapOrder);
        // Uses the key's literal text, unlike the read above, so a change to the constant's value
        // fails here. The prefix also pins the record's first field.
        Assert.StartsWith("{\"playTimeActiveInSeconds\":0,", Main.SaveManager.GetString("trackingData"));
        Assert.NotNull(Main.SaveManager.GetData<UserData>("userData"));
    }
}
