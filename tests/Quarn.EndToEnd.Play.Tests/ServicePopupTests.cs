/*
 * Plays the game screen's popups with clicks and reads back what they show, what the live record
 * holds and what was saved. Each test starts a Backend of its own, awaits InitializeAsync and only
 * then builds a ServiceGame on it. ServiceGame.Open presses a button of the bar and hands back the
 * popup picked by the selector. After that the tests alternate input with RunUntil, which runs the
 * game until a condition holds, because answers from the backend arrive over later frames.
 * Quarn.Inbox is reached statically, and the class belongs to the InProcessGames collection, whose
 * tests xUnit does not run in parallel with each other.
 */
using QuarnFramework;
using Game;
using QuarnEngine;
using QuarnFramework.Online;

namespace QuarnEndToEnd.Tests;

/// <summary>
/// The game screen's services played through their buttons on the ready game, against the development backend:
/// the store's three products through the purchase sheet, the inbox's badge and gifts, the leaderboard, the
/// daily event, promo codes and the back button.
/// </summary>
[Collection(typeof(InProcessGames))]
public sealed class ServicePopupTests
{
    [Fact]
    public async Task Shop_SellsEachProduct_ThroughTheSheet_AndTheRecordKeepsWhatWasGranted()
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        using var game = new ServiceGame(backend);
        var shop = game.Open(game.Bar.shopButton!, b => b.Shop);
        var pack = game.Support.iapHandler!.iapItems[0]!.config!;
        // The expected grant is the base amount plus its bonus, with any fraction of a gem
        // dropped: a pack of 50 with 15 percent extra would give 50 + 7 = 57, not 57.5 or 58. The
        // same number is used for the label, the balance and the saved record.
        int amount = pack.amount + (int)MathF.Floor(pack.extraPercentage * 0.01f * pack.amount);
        Assert.Equal(amount + " gems", shop.packName!.Text);
        Assert.NotEqual("-", shop.packPrice!.Text);
        // Read before the first purchase, so that later checks compare differences and do not
        // depend on the balance a new player starts with.
        int gems = game.Progress.currentGems;

        // the sheet closed without buying: nothing given, the line cleared
        game.Click(shop.packButton!);
        game.Game.RunUntil(() => game.Sheet.IsOpen, "the purchase sheet");
        Assert.Equal("Finish the purchase in the store.", shop.Status);
        game.Sheet.Answer(false);
        // The empty line marks the end of the cancelled purchase. Comparing the gems any earlier
        // could pass simply because the answer had not been worked through yet.
        game.Game.RunUntil(() => shop.Status == "", "the cancelled purchase");
        Assert.Equal(gems, game.Progress.currentGems);

        game.Click(shop.packButton!);
        game.Game.RunUntil(() => game.Sheet.IsOpen, "the purchase sheet");
        game.Sheet.Answer(true);
        // Waits for any change, not for the expected balance, so a wrong amount fails in the
        // comparison below with both numbers shown, instead of as a wait that ran out.
        game.Game.RunUntil(() => game.Progress.currentGems != gems, "the gems granted");
        // Running a little further gives a second grant the chance to show up in the balance, and
        // lets the status line and the save follow the grant before they are read.
        game.Game.Host.Run(0.1f);
        Assert.Equal(gems + amount, game.Progress.currentGems);
        Assert.Equal("Thank you! Your purchase has arrived.", shop.Status);
        Assert.Equal(gems + amount, game.Saved.progress.currentGems);

        // Both of these are bought once and give no gems. The price label turning into "Owned" or
        // "Active" is the sign that the purchase went through, and the button must then stop
        // taking presses. The unchanged gem balance is checked after the loop.
        foreach (var (button, price, owned) in new[] { (shop.noAdsButton!, shop.noAdsPrice!, "Owned"), (shop.subButton!, shop.subPrice!, "Active") })
        {
            game.Click(button);
            game.Game.RunUntil(() => game.Sheet.IsOpen, "the purchase sheet");
            game.Sheet.Answer(true);
            game.Game.RunUntil(() => price.Text == owned, owned);
            Assert.False(button.Interactable);
        }
        Assert.True(game.Saved.adsRemoved);
        Assert.True(game.Saved.progress.feature.subscribed);
        Assert.Equal(gems + amount, game.Progress.currentGems);
    }

    /// <summary>
    /// Two ways to fail: the backend answers with status 500, or it drops the connection and no
    /// status applies. The player must read the same line in both cases.
    /// </summary>
    [Theory]
    [InlineData(500, false)]
    [InlineData(0, true)]
    public async Task Inbox_ThatCannotBeFetched_SaysSo(int status, bool drop)
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        using var game = new ServiceGame(backend);
        // The fault is set only once the game has been built, so it meets the sync that goes with
        // opening the inbox and does not disturb the start.
        backend.Fault("/inbox/?list", status: status, drop: drop);

        var inbox = game.Open(game.Bar.inboxButton!, b => b.Inbox);
        // The service being idle is not enough, since the assertion reads the popup's own line:
        // that must have left its waiting text as well.
        game.Game.RunUntil(() => !Quarn.Inbox.IsProcessing && inbox.Status != "One moment...", "the failed sync");
        game.Game.Host.Run(0.1f);

        Assert.Equal("The inbox could not be loaded. Please try again later.", inbox.Status);
        backend.ResetFaults();
    }

    [Fact]
    public async Task Inbox_BadgeFollowsTheSync_AndAGiftIsClaimedOnceIntoTheBalances()
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        using var game = new ServiceGame(backend);
        var bar = game.Bar;
        game.Game.Host.Run(0.1f);
        // The count comes from the service, not from a fixed number, so the sample messages can
        // change without breaking the test. Its equality with the badge also means that none of
        // them counts as read yet.
        int seeded = Quarn.Inbox.Items!.Count;
        Assert.Equal(seeded, bar.ShownUnread);
        Assert.True(bar.inboxBadge!.SceneObject.ActiveSelf);

        var inbox = game.Open(bar.inboxButton!, b => b.Inbox);
        // Nothing is pressed inside the popup here: opening the inbox is enough to mark its
        // messages as read and bring the badge to zero.
        game.Game.RunUntil(() => bar.ShownUnread == 0 && !Quarn.Inbox.IsProcessing, "the messages read");
        Assert.False(bar.inboxBadge.SceneObject.ActiveSelf);
        inbox.OnCloseClick();
        game.Game.Host.Run(0.5f);

        // a gift sent from the studio's side shows on the badge once the inbox has synchronised
        backend.SendInboxGift(Device.UniqueId, "Studio gift", "40,GEM");
        // The test asks for the sync itself, because the gift was added on the backend and the
        // game learns of it by fetching the list.
        Quarn.Inbox.SyncInbox();
        game.Game.RunUntil(() => bar.ShownUnread == 1, "the badge showing the new gift");
        Assert.Equal("1", bar.inboxBadgeText!.Text);

        inbox = game.Open(bar.inboxButton!, b => b.Inbox);
        game.Game.RunUntil(() => !Quarn.Inbox.IsProcessing && inbox.Status == "", "the inbox synchronised");
        var row = inbox.rows.First(r => r.Item?.title == "Studio gift");
        // The position is kept so that the checks after the claim can tell whether the list was
        // reordered under the player's finger.
        int at = Array.IndexOf(inbox.rows, row);
        Assert.Contains("40 gems", row.messageText!.Text);
        // every message listed has its action
        Assert.All(inbox.rows.Where(r => r.Item != null), r => Assert.True(r.claimButton!.SceneObject.ActiveSelf, $"'{r.Item!.title}' has no button"));
        int gems = game.Progress.currentGems;
        game.Click(row.claimButton!);

        // There is no wait between the click and these checks: the live balance, the status line
        // and the saved record must all have the gift by the time Click returns.
        Assert.Equal(gems + 40, game.Progress.currentGems);
        Assert.Equal("You got 40 gems.", inbox.Status);
        Assert.Equal(gems + 40, game.Saved.progress.currentGems);
        // the claimed gift stays where it was claimed, shown as claimed, while the player is in the inbox
        Assert.Same(row, inbox.rows[at]);
        // The same row object could have been filled with another message, so its title is
        // compared as well as its identity.
        Assert.Equal("Studio gift", row.Item!.title);
        Assert.False(row.claimButton!.Interactable);
        Assert.Equal("Claimed", row.claimLabel!.Text);
        // a second press gives nothing more
        inbox.Claim(row.Item!);
        // The claim is tried both through the popup's method and through the button. The button no
        // longer takes presses, so the direct call is what shows that Claim itself refuses a
        // claimed gift: the balance stays at gems + 40 and does not become gems + 80.
        game.Click(row.claimButton);
        Assert.Equal(gems + 40, game.Progress.currentGems);
        // opened again, the gifts still to claim come first
        inbox.OnCloseClick();
        game.Game.Host.Run(0.5f);
        inbox = game.Open(bar.inboxButton!, b => b.Inbox);
        game.Game.RunUntil(() => !Quarn.Inbox.IsProcessing && inbox.Status == "", "the inbox synchronised");
        var listed = inbox.Listed.ToList();
        // The first message that cannot be claimed must not come before the last one that can.
        // With claimable gifts at 0 and 1 and the claimed one at 2, 2 >= 1 holds; a claimed one at
        // 0 before a claimable one at 1 gives 0 >= 1 and fails. With nothing left to claim,
        // FindLastIndex gives -1 and the check passes.
        Assert.True(listed.FindIndex(i => !InboxRow.IsClaimable(i)) >= listed.FindLastIndex(InboxRow.IsClaimable));
    }

    [Fact]
    public async Task Leaderboard_ShowsTheBoard_AndAsksAPlayerWhoIsNotLoggedInToLogIn()
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        using var game = new ServiceGame(backend);
        // The fraction is there on purpose: the popup must show 12,345, the score cut down and not
        // rounded up to 12,346.
        game.Progress.lifetimeEarning = 12345.6;

        var board = game.Open(game.Bar.boardButton!, b => b.Board);
        game.Game.RunUntil(() => board.Status != "One moment...", "the board fetched");

        Assert.Equal("Your score: 12,345", board.scoreText!.Text);
        Assert.Equal("Log in to the social network in the settings to join the board.", board.Status);
        var rows = board.ShownRows.ToList();
        // At least two rows are required because the next line reads the first two; the upper
        // bound is the popup's own limit.
        Assert.InRange(rows.Count, 2, LeaderboardPopup.LIMIT);
        Assert.Equal(("1", "2"), (rows[0].rankText!.Text, rows[1].rankText!.Text));
        Assert.DoesNotContain(rows, r => r.IsOwn);
        Assert.False(board.listText!.SceneObject.ActiveSelf);
    }

    [Fact]
    public async Task Leaderboard_SendsTheScoreOfALoggedInPlayer_AndMarksTheirRow()
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        using var game = new ServiceGame(backend);
        var social = game.Support.fbHandler!;
        social.Login();
        // The login flag alone is not waited for: the user id comes with the profile, and the
        // player's row on the board depends on knowing who is logged in.
        game.Game.RunUntil(() => social.IsLoggedIn() && social.profile.userID.Length > 0, "the social login");
        game.Progress.lifetimeEarning = 2_000_000.4;

        var board = game.Open(game.Bar.boardButton!, b => b.Board);
        game.Game.RunUntil(() => board.Status == "" && board.ShownRows.Any(r => r.IsOwn), "the board with the player");

        // the best score of the sample players is 1.25M: the player leads, their row picked out
        var first = board.ShownRows.First();
        Assert.True(first.IsOwn);
        Assert.Equal(("1", "You", StringUtil.FormatMoney(2_000_000, true)), (first.rankText!.Text, first.nameText!.Text, first.scoreText!.Text));
        // Sending the score must leave the player with a single row, not one beside an older or
        // sample entry.
        Assert.Single(board.ShownRows, r => r.IsOwn);
    }

    [Fact]
    public async Task DailyEvent_ClaimsOnlyOnceTheGoalIsReached_AndOnlyOnceADay()
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        using var game = new ServiceGame(backend);
        var popup = game.Open(game.Bar.eventButton!, b => b.DailyEvent);
        game.Game.RunUntil(() => popup.Event != null, "today's event");
        var today = popup.Event!;
        Assert.Equal(today.typedName, popup.nameText!.Text);
        Assert.False(popup.claimButton!.Interactable);
        // The button is disabled at this point, so Claim is called directly to reach the popup's
        // own check of the goal.
        popup.Claim();
        Assert.Equal("Not there yet: keep playing to reach the goal.", popup.Status);

        // the day's counts as the game counts them: taps on the coin, levels bought, coins from inbox gifts
        var feature = game.Progress.feature;
        // Computed with the counter's own day function, so it can be compared both with the day of
        // the counts and, after the claim, with the saved day of the claim.
        long day = DailyEventCounter.Day(TimeManager.now);
        Assert.Equal(day, feature.eventDay);
        // Which event is on depends on the backend, so all the counters are filled to the goal and
        // the test passes whichever of them today's event reads. With a goal of 20 the popup must
        // then show "20 / 20".
        feature.eventTaps = feature.eventUpgrades = (int)today.val;
        feature.eventGiftCoins = today.val;
        // The counters were written straight into the record, so the popup has to be told to read
        // them again before its text is checked.
        popup.Refresh();
        Assert.Equal($"{today.val} / {today.val}", popup.progressText!.Text);
        Assert.Equal((DailyEventType)today.targetId switch
        {
            DailyEventType.CatchXFlyingItem => "Every tap on the coin today counts.",
            DailyEventType.FriendRewardsValue => "Coins you collect from inbox gifts today count.",
            _ => "Every business level you buy today counts.",
        }, popup.hintText!.Text);
        int messages = Quarn.Inbox.Items!.Count;

        game.Click(popup.claimButton);
        game.Game.RunUntil(() => popup.Status == "Well done! Your reward is in the inbox.", "the reward given");
        game.Game.RunUntil(() => !Quarn.Inbox.IsProcessing && Quarn.Inbox.Items!.Count == messages + 1, "the reward in the inbox");
        Assert.Equal(day, game.Saved.progress.feature.eventClaimedDay);
        Assert.False(popup.claimButton.Interactable);
        // Called directly once more, since the disabled button would hide a second claim; the
        // refusal now names the day and not the goal.
        popup.Claim();
        Assert.Equal("You have claimed today's reward. Come back tomorrow!", popup.Status);
    }

    [Fact]
    public async Task PromoCodes_AreAnsweredWithAClearMessage_AndTheRewardReachesTheInbox()
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        using var game = new ServiceGame(backend);
        backend.AddPromoCode("SHOPTEST", "15,GEM");
        // Codes are redeemed for a known player, so the test waits until the backend's id for this
        // one has arrived.
        game.Game.RunUntil(() => game.Main.userData.referralData.userId.Length > 0, "the player's backend id");
        var more = game.Open(game.Bar.moreButton!, b => b.More);
        int messages = Quarn.Inbox.Items!.Count;

        // Types the code, presses the button and returns the line that replaces the waiting text.
        // It relies on the click itself changing the line, to the waiting text or to a final
        // answer; otherwise the wait would end at once with the answer to the previous code.
        string Redeem(string code)
        {
            more.promoInput!.Text = code;
            game.Click(more.redeemButton!);
            game.Game.RunUntil(() => more.Status != "One moment...", "the answer to " + code);
            return more.Status;
        }

        // A code of blanks counts as no code at all.
        Assert.Equal("Type a promo code first.", Redeem("   "));
        Assert.Equal("This code does not exist. Check it and try again.", Redeem("NOSUCHCODE"));
        Assert.Equal("This code has expired or has been used up.", Redeem("SPRING2020"));
        // The code was added as "SHOPTEST": accepting it in lower case, and refusing it in
        // capitals below as already used, shows that case makes no difference.
        Assert.Equal("Code accepted! Your reward is in the inbox.", Redeem("shoptest"));
        Assert.Equal("", more.promoInput!.Text);
        game.Game.RunUntil(() => !Quarn.Inbox.IsProcessing && Quarn.Inbox.Items!.Count == messages + 1, "the reward in the inbox");
        Assert.Equal("You have already used this code.", Redeem("SHOPTEST"));

        backend.Fault("/inbox/?promocode", status: 500);
        Assert.Equal("The server did not answer. Please try again later.", Redeem("WELCOME"));
        // The fault is lifted before the offline case, so the last message can come only from the
        // availability flag and not from the server error.
        backend.ResetFaults();
        game.Main.internetAvailable = false;
        Assert.Equal("You are offline. Check your connection and try again.", Redeem("WELCOME"));
    }

    [Fact]
    public async Task TheBackButton_ClosesTheNewestPopupFirst()
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        using var game = new ServiceGame(backend);
        var more = game.Open(game.Bar.moreButton!, b => b.More);
        game.Hub.UI.ShowGeneralPopup();
        var general = game.Hub.UI.generalPopup!;
        // Lets the second popup finish opening before the back button is pressed, so the press
        // meets two popups that are both fully open.
        game.Game.RunUntil(() => !general.IsAnimating, "the general popup open");

        game.Main.OnBackButtonPressed("1");
        game.Game.RunUntil(() => !general.SceneObject.ActiveSelf, "the newest popup closed");
        // One press closes one popup: the older one must still be there for the second press.
        Assert.True(more.SceneObject.ActiveSelf);
        game.Main.OnBackButtonPressed("1");
        game.Game.RunUntil(() => !more.SceneObject.ActiveSelf, "the service popup closed");
    }
}
