using System.Globalization;
using System.Text;
using QuarnEngine.UI;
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
    public Label? listText;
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
        ShowList(online?.globalLeaderboard);
        if (online == null || !CheckOnline())
            return;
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
        if (listText == null)
            return;
        if (board == null || board.Count == 0)
        {
            listText.Text = Copy("STR_BOARD_EMPTY");
            return;
        }
        string me = Support?.fbHandler?.IsLoggedIn() == true ? Support.fbHandler.profile.userID ?? "" : "";
        var text = new StringBuilder();
        foreach (var row in board.Take(LIMIT))
        {
            if (row == null)
                continue;
            if (text.Length > 0)
                text.Append('\n');
            bool mine = me.Length > 0 && row.facebook_id == me;
            text.Append(row.ranking.ToString(CultureInfo.InvariantCulture)).Append(". ")
                .Append(mine ? Copy("STR_BOARD_YOU") : row.display_name).Append("   ")
                .Append(StringUtil.FormatMoney(Math.Floor(row.score), true));
        }
        listText.Text = text.ToString();
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        base.Awake();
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
