/*
 * Checks how a game picks its configuration at boot: from a completed remote fetch, from the copy
 * cached by an earlier run, or from the built-in values. Tests set values on the recording SDKs,
 * complete the fetch by hand, step frames, then read the main object's gameConfig, the hooks and
 * the save. Order matters: remote values must be set before they are activated, and hooks attached
 * before the frames that apply the configuration. The last test uses the same setup to check that
 * the push token and instance id are kept.
 */
using QuarnFramework;
using Game;
using QuarnEngine.Serialization;
using QuarnTests.Engagement.Support;
using QuarnFramework.Engagement;

namespace QuarnTests.Engagement;

/// <summary>
/// EngagementGame changes process-wide state such as AppConfig.Instance, and classes in one xUnit
/// collection do not run in parallel, so these tests cannot disturb the others in it.
/// </summary>
[Collection(typeof(ClassWideState))]
public sealed class RemoteConfigTests
{
    /// <summary>
    /// Keeps each configuration and banner switch handed to the hooks, in order, so a test can tell
    /// "applied once" from "never applied" or "applied twice".
    /// </summary>
    private sealed class Applied
    {
        public List<GameConfig> Store { get; } = [];
        public List<bool> Banner { get; } = [];

        /// <summary>
        /// Needs a constructed game, because the handler exists only after the hub's Init, and must
        /// run before any frame that may apply a configuration.
        /// </summary>
        public void Hook(EngagementGame game)
        {
            game.Support.firebaseHandler!.StoreConfigHook = Store.Add;
            game.Support.firebaseHandler!.BannerVisibilityHook = Banner.Add;
        }
    }

    // The boot's timing mark: gameplay has been started.
    private static bool GameplayStarted(EngagementGame game) => game.Logs.Any(l => l.Text.Contains(" - InitGameplaytook", StringComparison.Ordinal));

    /// <summary>
    /// Fails the test if the flag is not set within ten seconds of real time. Call it only after a
    /// successful fetch; a failed one leaves the flag false.
    /// </summary>
    private static void WaitForFlag(EngagementGame game)
    {
        // The fetch completes on a pool thread; the flag is what the frame loop reads.
        // No frames meanwhile: the game clock stands still while the pool thread finishes.
        Assert.True(SpinWait.SpinUntil(game.Support.firebaseHandler!.IsOnlineConfigRetrieved, TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void Defaults_AreEmptyForArrays_AndTheRecordJsonOtherwise()
    {
        using var game = new EngagementGame();

        Assert.Equal("", game.Sdks.Defaults["iapConfigs"]);
        // The expected text comes from the same serializer, so this pins the values sent and not
        // the JSON layout.
        Assert.Equal(RecordJson.ToJson(AdsConfig.GetDefault()), game.Sdks.Defaults["adsConfig"]);
        // The recorder fills this in only when FetchAsync is called, so it also shows that
        // construction alone has started the fetch.
        Assert.Equal(TimeSpan.FromSeconds(3600), game.Sdks.CacheExpirationAsked);
    }

    [Fact]
    public void FetchedConfiguration_StartsGameplayAtOnce_AndIsAppliedAndCached()
    {
        using var game = new EngagementGame();
        var applied = new Applied();
        applied.Hook(game);
        // Activation copies Remote, so both values have to be in place before the fetch completes.
        game.Sdks.Remote["adsConfig"] = "{\"footerBannerAdsEnabled\":true,\"watchVideoReward\":75}";
        game.Sdks.Remote["iapConfigs"] = "[{\"iapType\":\"IAPType1\",\"defaultId\":\"gems_small\",\"amount\":120}]";

        // With the fetch still pending, the two frames show that gameplay really waits for it.
        game.Frames(2);
        Assert.False(GameplayStarted(game));
        game.Sdks.CompleteFetch(RemoteFetchStatus.Success);
        WaitForFlag(game);
        game.Frames(1);

        Assert.True(GameplayStarted(game));
        // Without a fetch, gameplay has not started after 29 frames but has after 31, so a count
        // under 30 means the fetch started it.
        Assert.True(QuarnEngine.Time.FrameCount < 30, "gameplay waited for the fallback");
        // the completion ran on the pool; the values were activated on the game's thread
        Assert.Equal(Environment.CurrentManagedThreadId, game.Sdks.ActivatedOnThread);
        var config = game.Main.gameConfig;
        Assert.True(config.adsConfig.footerBannerAdsEnabled);
        Assert.Equal(75, config.adsConfig.watchVideoReward);
        Assert.Equal("gems_small", Assert.Single(config.iapConfigs).defaultId);
        // The hook receives the very instance the game keeps, not a copy, and receives it once.
        Assert.Same(config, Assert.Single(applied.Store));
        Assert.Equal([true], applied.Banner);
        // Reads the save back, since this entry is what a later run falls back on when its fetch
        // fails.
        var cached = game.Main.SaveManager.GetData<GameConfig>("cachedGameConfig")!;
        Assert.Equal(120, cached.iapConfigs[0].amount);
    }

    /// <summary>
    /// An empty list is still a list and removes all products. An object or broken JSON is refused,
    /// which leaves the three built-in products.
    /// </summary>
    [Theory]
    [InlineData("[]", 0)]
    [InlineData("{\"not\":\"a list\"}", 3)]
    [InlineData("[1, 2", 3)]
    public void RemoteProducts_ReplaceTheList_OnlyWhenTheyAreAList(string remote, int products)
    {
        using var game = new EngagementGame();
        game.Sdks.Remote["iapConfigs"] = remote;
        // Valid JSON but a string where a record is expected, so the ads settings keep their
        // defaults and the refusal is logged.
        game.Sdks.Remote["adsConfig"] = "\"banner please\"";
        game.Sdks.CompleteFetch(RemoteFetchStatus.Success);
        WaitForFlag(game);

        // Called directly, so no frame is needed; the flag must already be set for the remote
        // values to be used.
        game.Support.firebaseHandler!.LoadResources();

        Assert.Equal(products, game.Main.gameConfig.iapConfigs.Length);
        Assert.False(game.Main.gameConfig.adsConfig.footerBannerAdsEnabled);
        Assert.Contains(game.Logs, l => l.Text.StartsWith("GameFirebase: Remote adsConfig unreadable", StringComparison.Ordinal));
    }

    [Fact]
    public void FirstStartWithoutFetch_KeepsTheBuiltInConfiguration_AndAppliesNothing()
    {
        using var game = new EngagementGame();
        var applied = new Applied();
        applied.Hook(game);

        // 29 frames of 0.1 s make 2.9 s of game time; the two below bring it to 3.1 s and past the
        // fallback.
        game.Frames(29);
        Assert.False(GameplayStarted(game));
        game.Frames(2);

        Assert.True(GameplayStarted(game));
        Assert.Empty(applied.Store);
        Assert.Equal(3, game.Main.gameConfig.iapConfigs.Length);
        // Built-in values must not be cached, or a later run would take them for fetched ones.
        Assert.False(game.Main.SaveManager.HasKey("cachedGameConfig"));
    }

    [Fact]
    public void FailedFetch_AppliesTheCachedConfiguration()
    {
        var cached = new GameConfig { iapConfigs = [new IAPConfig { iapType = "IAPType2", defaultId = "cached_pack" }] };
        // The callback runs before Main.Load and the hub's Init, so the handlers find the entry as
        // if an earlier run had saved it.
        using var game = new EngagementGame(beforeInit: g => g.Main.SaveManager.SetData("cachedGameConfig", cached));
        var applied = new Applied();
        applied.Hook(game);
        // The fetch task still completes normally; only LastFetchStatus carries the failure.
        game.Sdks.CompleteFetch(RemoteFetchStatus.Failure);

        game.Frames(31);

        Assert.False(game.Support.firebaseHandler!.IsOnlineConfigRetrieved());
        Assert.Equal("cached_pack", Assert.Single(game.Main.gameConfig.iapConfigs).defaultId);
        Assert.Single(applied.Store);
        // The cached record sets no ads values, so the banner hook gets the default, false.
        Assert.Equal([false], applied.Banner);
    }

    [Fact]
    public void PushToken_AndInstanceId_AreKept()
    {
        using var game = new EngagementGame();

        game.Sdks.Token("token-9");
        // GetInstanceID gives the text "null" until the id has arrived, which is what the wait
        // below tests for.
        game.Frames(1);
        // the instance id comes back on a pool thread: a loaded machine may take a while, so the wait is bounded in
        // real time as well as in frames
        game.Game.Host.RunUntil(() => Quarn.Firebase.GetInstanceID() != "null", 10, realTimeAllowance: TimeSpan.FromSeconds(30));

        Assert.Equal("token-9", Quarn.Firebase.GetDeviceToken());
        Assert.Equal("instance-1", Quarn.Firebase.GetInstanceID());
    }
}
