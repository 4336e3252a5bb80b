/*
 * Shows the global leaderboard and lets the player share their score. Each opening runs OnOpened,
 * which draws the board the online handler already holds and then asks for a fresh one. For a
 * logged-in player the score goes out first, and its answer, arriving in OnUpdated, triggers the
 * fetch; otherwise the fetch starts at once. OnReceived then redraws through ShowList. Answers
 * come as events on handlers that Subscribe attaches once and OnDestroy detaches, so they can
 * arrive while the popup is hidden, when they are ignored.
 */
using System.Globalization;
using QuarnEngine.UI;
using System.Text;
using QuarnFramework.Native;
using QuarnFramework.Online;

namespace Game;

/// <summary>
/// The leaderboards: the player's score (lifetime earnings) sent when they are logged in to the social network
/// (the board knows players by their social id), then the global board's best, with the player's own rank
/// marked; and a button that shares the score.
/// </summary>
public class LeaderboardPopup : ServicePopup
{
    /// <summary>Rows fetched and shown.</summary>
    public const int LIMIT = 10;

    public Label? scoreText;

    /// <summary>Says the board is empty; hidden while rows are shown.</summary>
    public Label? listText;

    /// <summary>The board's rows, top first.</summary>
    public LeaderboardRow[] rows = [];
    public Button? shareButton;

    private OnlineHandler? online;
    private ShareHandler? share;
    private Button? wiredShare;

    /// <summary>The score the board gets: money earned over the whole game.</summary>
    public double Score => Math.Floor(hub?.userData.progress.lifetimeEarning ?? 0);

    /// <inheritdoc />
    protected override void OnOpened()
    {
        Subscribe();
        if (scoreText != null)
            scoreText.Text = StringUtil.Format(Copy("STR_BOARD_YOUR_SCORE"), STag.Value, StringUtil.FormatMoney(Score, true));
        // Fills the list before any request, so offline the player still sees the board last
        // received, or the empty text if there is none.
        ShowList(online?.globalLeaderboard);
        if (online == null || !CheckOnline())
            return;
        // Written before the request goes out, so that an answer raised during the call is not
        // overwritten by the loading text.
        SetStatusCopy("STR_SVC_LOADING");
        if (Support?.fbHandler?.IsLoggedIn() == true)
            online.ServerUpdateLeaderboard(Score);
        else
            online.ServerGetLeaderboard(LIMIT);
    }

    /// <summary>Shares the player's score through the device.</summary>
    public void ShareScore()
    {
        if (share == null || hub == null)
            return;
        if (share.IsProcessingShare())
        {
            SetStatusCopy("STR_SHARE_BUSY");
            return;
        }
        SetStatusCopy("STR_SHARE_SHARING");
        share.ShareTo(ShareType.LinkOnly, Copy("STR_SHARE_TITLE"),
            StringUtil.Format(Copy("STR_SHARE_SCORE"), STag.Value, StringUtil.FormatMoney(Score, true)), "");
    }

    /// <summary>
    /// Runs at every opening; the null checks keep a second opening from attaching the callbacks
    /// twice, which would handle each answer twice. A handler missing at one opening is picked up
    /// at a later one.
    /// </summary>
    private void Subscribe()
    {
        if (online == null && Support?.onlineHandler is { } handler)
        {
            online = handler;
            online.LeaderboardUpdated += OnUpdated;
            online.LeaderboardReceived += OnReceived;
        }
        if (share == null && Support?.shareHandler is { } sharing)
        {
            share = sharing;
            share.ShareFinished += OnShared;
        }
    }

    /// <summary>
    /// Fetches the board whether or not the score was accepted, so a failed send still leads to a
    /// list.
    /// </summary>
    private void OnUpdated(bool success, double score)
    {
        if (!SceneObject.ActiveSelf)
            return;
        online?.ServerGetLeaderboard(LIMIT);
    }

    private void OnReceived(bool success)
    {
        if (!SceneObject.ActiveSelf)
            return;
        // A failed fetch changes only the status line; the rows drawn earlier stay.
        if (!success)
        {
            SetStatusCopy("STR_SVC_FAILED");
            return;
        }
        bool loggedIn = Support?.fbHandler?.IsLoggedIn() == true;
        SetStatus(loggedIn ? "" : Copy("STR_BOARD_LOGIN"));
        ShowList(online?.globalLeaderboard);
    }

    private void OnShared(bool success)
    {
        if (SceneObject.ActiveSelf)
            SetStatusCopy(success ? "STR_SHARE_DONE" : "STR_SHARE_FAILED");
    }

    private void ShowList(List<LeaderboardItem>? board)
    {
        // Nulls are dropped before the limit is applied: 12 items with one null still give 10
        // entries.
        var entries = board?.Where(static r => r != null).Take(LIMIT).ToList() ?? [];
        if (listText != null)
        {
            listText.Text = entries.Count == 0 ? Copy("STR_BOARD_EMPTY") : "";
            listText.SceneObject.SetActive(entries.Count == 0 || rows.Length == 0);
        }
        // Stays empty when logged out; the length checks below then keep an entry with an empty id
        // from being marked as the player's.
        string me = Support?.fbHandler?.IsLoggedIn() == true ? Support.fbHandler.profile.userID ?? "" : "";
        if (rows.Length == 0)
        {
            // a template without rows: the board as lines of text
            if (listText != null && entries.Count > 0)
                listText.Text = string.Join('\n', entries.Select(r => r.ranking.ToString(CultureInfo.InvariantCulture) + ". " +
                    (me.Length > 0 && r.facebook_id == me ? Copy("STR_BOARD_YOU") : r.display_name) + "   " + StringUtil.FormatMoney(Math.Floor(r.score), true)));
            return;
        }
        for (int i = 0; i < rows.Length; i++)
        {
            if (rows[i] == null)
                continue;
            // Rows beyond the entries are hidden: with 10 rows and 3 entries, rows 3 to 9 are
            // cleared of what an earlier board left there.
            if (i >= entries.Count)
            {
                rows[i].Show(null, "", "", false);
                continue;
            }
            var row = entries[i];
            bool mine = me.Length > 0 && row.facebook_id == me;
            rows[i].Show(row.ranking.ToString(CultureInfo.InvariantCulture), mine ? Copy("STR_BOARD_YOU") : row.display_name,
                StringUtil.FormatMoney(Math.Floor(row.score), true), mine);
        }
    }

    /// <summary>The rows showing an entry now.</summary>
    public IEnumerable<LeaderboardRow> ShownRows => rows.Where(static r => r != null && r.SceneObject.ActiveSelf);

    /// <inheritdoc />
    protected override void Awake()
    {
        base.Awake();
        // Remembers the button actually wired, so OnDestroy removes the listener from that one
        // even if shareButton is reassigned.
        wiredShare = shareButton;
        wiredShare?.OnClick.AddListener(ShareScore);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        wiredShare?.OnClick.RemoveListener(ShareScore);
        if (online != null)
        {
            online.LeaderboardUpdated -= OnUpdated;
            online.LeaderboardReceived -= OnReceived;
        }
        if (share != null)
            share.ShareFinished -= OnShared;
        base.OnDestroy();
    }
}
