using Game;
using QuarnEngine;
using QuarnEngine.Desktop;
using QuarnEngine.UI;
using QuarnPlatform.Desktop.Device;
using QuarnFramework.Online;

namespace QuarnEndToEnd.Tests;

/// <summary>
/// A new player's first ten minutes in the window, played by mouse with the game's clock stepped between clicks: the
/// guided start, buying, a milestone, a manager, the inbox gift, the daily event, and the prestige reset. The game's
/// clock is the frames' time (a device clock that follows the world's game time), so ten minutes of frames are ten
/// minutes of the game for the economy and for every timer alike, and the play takes seconds of real time. Each
/// step's picture is kept as "first-NAME.png" beside the tests, and into the folder named by QUARN_SCREENS_DIR when it
/// is set (docs/images/regenerate.sh sets it to docs/images; docs/screens.md shows them).
/// </summary>
[Collection(typeof(InProcessGames))]
public sealed class FirstTenMinutesWindowTests
{
    private static readonly string[] Folders =
        [Path.Combine(AppContext.BaseDirectory, "window-shots"), .. Environment.GetEnvironmentVariable("QUARN_SCREENS_DIR") is { Length: > 0 } d ? new[] { d } : []];

    private static void Keep(WindowSessionTests.Session game, string name)
    {
        var frame = game.Shot("first-" + name);
        foreach (var folder in Folders)
            WindowApp.Save(frame, folder, "first-" + name);
    }

    [Fact]
    public async Task ANewPlayersFirstTenMinutes_ByMouse()
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        await backend.AdsAsync(rewardedSeconds: 3);
        await WindowSessionTests.OnOwnThread(() => Play(backend));
    }

    /// <summary>
    /// The device clock as the world's game time from the moment it is put in: the game's clock (synchronised once at
    /// the start, then following the device) moves with the frames, not with the wall clock. The wall clock let ten
    /// "minutes" of the loop below take ten real minutes while every frame was cut to a third of a second of play.
    /// </summary>
    private sealed class FrameTimeClock(World world) : TimeProvider
    {
        private readonly DateTimeOffset start = TimeProvider.System.GetUtcNow() - TimeSpan.FromSeconds(world.Clock.Now);

        public override DateTimeOffset GetUtcNow() => start + TimeSpan.FromSeconds(world.Clock.Now);
    }

    // game seconds in the longest frames the game takes (a third of a second); only the changed region of each is drawn
    private static void Step(WindowSessionTests.Session game, int seconds)
    {
        int frames = (int)Math.Ceiling(seconds / Time.MaximumDeltaTime - 1e-3);
        GameDriver.Over(game.Host, Time.MaximumDeltaTime, paced: false).Frames(frames);
    }

    private static void Play(Backend backend)
    {
        // a release run: the screens as a player sees them, without the developer's overlays
        using var game = new WindowSessionTests.Session(backend, settings: ["--release"]);
        game.Host.World.DeviceClock = new FrameTimeClock(game.Host.World);
        var screen = game.Screen;
        var rows = screen.Rows;
        long start = TimeManager.now;
        game.Driver.Run(0.5f);
        Keep(game, "start");
        Assert.StartsWith("1/4", screen.goalText!.Text);

        // the first purchase at once, with the starting money
        game.Driver.Click(rows[0].buyButton!);
        Assert.Equal(1, screen.Economy!.Level(1));
        for (int i = 0; i < GameScreen.GUIDE_TAPS; i++)
            game.Driver.Click(screen.coinButton!);
        Assert.StartsWith("3/4", screen.goalText.Text);
        Keep(game, "guide");

        // the first milestone: the stand to level 10
        while (screen.Economy.MilestonesReached(rows[0].Building!) == 0)
        {
            Step(game, 2);
            if (rows[0].buyButton!.Interactable)
                game.Driver.Click(rows[0].buyButton!);
        }
        Keep(game, "milestone");
        Assert.Contains("income x2", screen.goalText.Text);

        // the rest of the first ten minutes: buy the most the money gets, the costliest business first, hire managers
        game.Driver.Click(screen.buyModeButton!);
        game.Driver.Click(screen.buyModeButton!);
        Assert.Equal(IdleEconomy.BuyMode.Max, screen.BuyMode);
        bool giftClaimed = false, eventClaimed = false, managerShot = false;
        int giftAt = 0;
        while (TimeManager.now - start < 600)
        {
            Step(game, 60);
            // the two costliest businesses the money buys; the managers see to the rest
            foreach (var row in rows.Reverse().Where(r => r.buyButton!.Interactable).Take(2).ToList())
                ClickInList(game, row.buyButton!);
            foreach (var row in rows)
            {
                if (row.managerButton!.SceneObject.ActiveInHierarchy && row.managerButton.Interactable && screen.Economy.CanHireManager(row.Building!, withGems: false))
                    ClickInList(game, row.managerButton);
            }
            if (!managerShot && screen.Economy.HasManager(rows[0].Building!))
            {
                managerShot = true;
                Keep(game, "manager");
            }
            if (!giftClaimed && TimeManager.now - start > 240)
            {
                giftClaimed = true;
                giftAt = (int)(TimeManager.now - start);
                ClaimGift(game, backend);
            }
            if (giftClaimed && !eventClaimed && TimeManager.now - start > 360)
                eventClaimed = ClaimEvent(game, backend);
        }
        Assert.True(screen.Economy.HasManager(rows[0].Building!), "no manager was hired in ten minutes");
        Assert.True(eventClaimed, "the daily event was not completed in ten minutes");
        ScrollTo(game, rows[0].buyButton!);
        Keep(game, "ten-minutes");
        // the same minutes played by the balance model's player who checks in once a minute, the gift claimed at the
        // same second: the window plays the game the model plays (this loop once ran on the wall clock, hours of
        // play at a third of a second a frame, and ended at player level 2,553 where the model said a few hundred)
        int played = (int)(TimeManager.now - start);
        var model = new BalanceModel(screen.Economy.Buildings, screen.Economy.BalanceData, IdleEconomy.STARTING_MONEY, BalanceModel.Player.CheckingIn).Run(giftAt);
        model.Economy.TimeWarp(3600);
        model.Run(played - giftAt);
        double levels = screen.Economy.PlayerLevel / (double)model.Level, earned = game.Progress.lifetimeEarning / model.Economy.Progress.lifetimeEarning;
        Assert.True(levels is > 0.75 and < 1.33 && earned is > 0.1 and < 10,
            $"after {played} s the window has level {screen.Economy.PlayerLevel} and {game.Progress.lifetimeEarning:E2} earned, the model level {model.Level} and {model.Economy.Progress.lifetimeEarning:E2}");

        // the reset: investors for the businesses, and the guide's last goal
        Assert.True(screen.Economy.PendingInvestors > 0, $"no investor after ten minutes ({game.Progress.lifetimeEarning:E2} earned)");
        int levelsBefore = screen.Economy.TotalLevels();
        game.Driver.Click(screen.prestigeButton!);
        Keep(game, "prestige-confirm");
        game.Driver.Click(screen.prestigeButton!);
        Assert.True(game.Progress.feature.investors > 0);
        // the businesses start again (the managers, kept, may buy a first level in the click's own frames)
        Assert.True(screen.Economy.TotalLevels() < levelsBefore / 10, $"{screen.Economy.TotalLevels()} levels kept of {levelsBefore}");
        Assert.True(screen.Economy.HasManager(rows[0].Building!), "the managers stay through the reset");
        game.Driver.Run(0.3f);
        Keep(game, "prestige");
        // the first business again, now with the investors' multiplier
        game.Driver.Click(rows[0].buyButton!);
        Assert.True(game.Progress.moneyPerSec > rows[0].Building!.baseIncome);
    }

    // the mouse wheel over the list until the control is inside its viewport, then a click
    private static void ClickInList(WindowSessionTests.Session game, Component control)
    {
        ScrollTo(game, control);
        game.Driver.Click(control);
    }

    private static void ScrollTo(WindowSessionTests.Session game, Component control)
    {
        var viewport = game.Screen.listContent!.Parent!.GetComponent<RectTransform>()!;
        for (int tries = 0; tries < 100; tries++)
        {
            var view = viewport.ScreenRect;
            var at = control.GetComponent<RectTransform>()!.ScreenRect;
            if (at.Y >= view.Y && at.Y + at.Height <= view.Y + view.Height)
                return;
            Input.Feed.SetPointer(view.Center.X, view.Center.Y);
            // screen y grows downwards: a control below the view needs the list moved up
            // five notches at a time move the list less than its view less a row, so no row is stepped over
            Input.Feed.AddWheel(0, at.Y > view.Y ? -5 : 5);
            game.Driver.Run(1f / 30);
        }
        Assert.Fail($"{control.SceneObject.Name} does not scroll into the list's view");
    }

    // the studio sends a one-hour time warp; claimed from the inbox, it pays an hour of the income at once
    private static void ClaimGift(WindowSessionTests.Session game, Backend backend)
    {
        backend.SendInboxGift(Device.UniqueId, "Studio time warp", "1,TIMEWARP");
        game.Driver.Click(game.Bar.inboxButton!);
        var inbox = game.Opened(() => game.Bar.Inbox);
        game.Driver.RunUntil(() => inbox.rows.Any(r => r.Item?.title == "Studio time warp") && inbox.Status == "", "the gift listed",
            state: () => $"status '{inbox.Status}', rows: {string.Join(", ", inbox.rows.Select(r => r.Item?.title))}");
        double before = game.Progress.currentMoney, rate = game.Progress.moneyPerSec;
        var row = inbox.rows.First(r => r.Item?.title == "Studio time warp");
        game.Driver.Click(row.claimButton!);
        Assert.True(game.Progress.currentMoney >= before + rate * 3600 * 0.99, "the time warp did not pay an hour");
        game.Driver.Run(0.2f);
        Keep(game, "gift");
        game.Closed(inbox);
    }

    // today's event, whichever kind: done by this game's own actions, claimed, its reward waiting in the inbox
    private static bool ClaimEvent(WindowSessionTests.Session game, Backend backend)
    {
        game.Driver.Click(game.Bar.eventButton!);
        var popup = game.Opened(() => game.Bar.DailyEvent);
        game.Driver.RunUntil(() => popup.Event != null || popup.Status != "", "today's event");
        var item = popup.Event!;
        // taps are the one count the buying above does not make
        while (popup.Count < item.val && (DailyEventType)item.targetId == DailyEventType.CatchXFlyingItem)
        {
            game.Closed(popup);
            for (int i = 0; i < 10; i++)
                game.Driver.Click(game.Screen.coinButton!);
            game.Driver.Click(game.Bar.eventButton!);
            popup = game.Opened(() => game.Bar.DailyEvent);
            game.Driver.RunUntil(() => popup.Event != null, "today's event");
        }
        bool done = popup.Count >= item.val;
        if (done)
        {
            Assert.True(popup.claimButton!.Interactable);
            game.Driver.Click(popup.claimButton);
            game.Driver.RunUntil(() => DailyEventCounter.ClaimedToday(game.Progress.feature, DailyEventCounter.Day(TimeManager.now)), "the event's reward claimed");
            game.Driver.Run(0.2f);
            Keep(game, "event");
        }
        game.Closed(popup);
        return done;
    }
}
