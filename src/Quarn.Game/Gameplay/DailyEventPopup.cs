using System.Globalization;
using QuarnEngine.UI;
using QuarnFramework.Online;

namespace Game;

/// <summary>
/// Today's daily event from the backend: its goal, the player's count today and a claim button once the goal is
/// reached. A claim sends the count; the backend puts the reward into the inbox, once a day.
/// </summary>
public class DailyEventPopup : ServicePopup
{
    public Label? nameText;
    public Label? progressText;
    public Button? claimButton;
    public Label? claimLabel;

    /// <summary>How this game counts towards the event's kind.</summary>
    public Label? hintText;

    private OnlineHandler? online;
    private Button? wiredClaim;
    private DailyEventItem? current;
    private bool claiming;
    private long shownDay = long.MinValue;

    /// <summary>Today's event, once fetched.</summary>
    public DailyEventItem? Event => current;

    private static long Today => DailyEventCounter.Day(TimeManager.now);

    private FeatureProgress Feature => hub!.userData.progress.feature;

    /// <summary>The player's count towards today's event; 0 before it is known.</summary>
    public int Count => current == null || hub == null ? 0 : DailyEventCounter.Progress(Feature, Today, current.targetId);

    /// <inheritdoc />
    protected override void OnOpened()
    {
        if (online == null && Support?.onlineHandler is { } handler)
        {
            online = handler;
            online.DailyEventReceived += OnReceived;
            online.DailyEventUpdated += OnUpdated;
        }
        claiming = false;
        Refresh();
        if (online == null || !CheckOnline())
            return;
        SetStatusCopy("STR_SVC_LOADING");
        online.ServerGetDailyEvent();
    }

    /// <summary>Claims today's reward: sends the count when the goal is reached and today's reward is not claimed.</summary>
    public void Claim()
    {
        if (current == null || online == null || hub == null || claiming)
            return;
        if (DailyEventCounter.ClaimedToday(Feature, Today))
        {
            SetStatusCopy("STR_EVENT_ALREADY");
            return;
        }
        if (Count < current.val)
        {
            SetStatusCopy("STR_EVENT_NOT_YET");
            return;
        }
        if (!CheckOnline())
            return;
        claiming = true;
        SetStatusCopy("STR_SVC_LOADING");
        online.ServerUpdateDailyEvent(current.eventId, Count);
    }

    /// <summary>Brings the goal, the count and the button up to date.</summary>
    public void Refresh()
    {
        if (hub == null)
            return;
        if (current == null)
        {
            if (nameText != null)
                nameText.Text = Copy("STR_EVENT_NONE");
            if (progressText != null)
                progressText.Text = "";
            if (claimButton != null)
                claimButton.Interactable = false;
            return;
        }
        if (nameText != null)
            nameText.Text = current.typedName;
        if (hintText != null)
            hintText.Text = Copy(HintOf(current.targetId));
        long goal = (long)Math.Ceiling(current.val);
        int count = Count;
        if (progressText != null)
            progressText.Text = Math.Min(count, goal).ToString(CultureInfo.InvariantCulture) + " / " + goal.ToString(CultureInfo.InvariantCulture);
        bool claimed = DailyEventCounter.ClaimedToday(Feature, Today);
        if (claimButton != null)
            claimButton.Interactable = !claimed && count >= goal && !claiming;
        if (claimLabel != null)
            claimLabel.Text = Copy(claimed ? "STR_EVENT_CLAIMED" : "STR_EVENT_CLAIM");
    }

    /// <summary>The copy id of what counts towards an event of kind <paramref name="targetId"/> in this game.</summary>
    public static string HintOf(int targetId) => (DailyEventType)targetId switch
    {
        DailyEventType.MostUpgradeBuilding => "STR_EVENT_HINT_UPGRADE",
        DailyEventType.CatchXFlyingItem => "STR_EVENT_HINT_TAP",
        DailyEventType.FriendRewardsValue => "STR_EVENT_HINT_GIFT",
        _ => "STR_EVENT_HINT_NONE",
    };

    /// <inheritdoc />
    protected override void Update()
    {
        // a new day may begin while the popup is open: its texts change only then
        if (current == null || hub == null)
            return;
        long today = Today;
        if (today != shownDay)
        {
            shownDay = today;
            Refresh();
        }
    }

    private void OnReceived(bool success, DailyEventItem? item)
    {
        if (!SceneObject.ActiveSelf)
            return;
        if (!success || item == null)
        {
            SetStatusCopy("STR_SVC_FAILED");
            return;
        }
        current = item;
        SetStatus("");
        Refresh();
    }

    private void OnUpdated(bool success, int eventId, int status)
    {
        claiming = false;
        if (hub == null)
            return;
        if (!success)
        {
            SetStatusCopy("STR_SVC_FAILED");
            Refresh();
            return;
        }
        switch (status)
        {
            case 1:
                Feature.eventClaimedDay = Today;
                SetStatusCopy("STR_EVENT_REWARDED");
                // the reward is an inbox gift: the badge shows it once the inbox has it
                if (Inbox is { IsInitialized: true } inbox)
                    inbox.SyncInbox();
                break;
            case 2:
                Feature.eventClaimedDay = Today;
                SetStatusCopy("STR_EVENT_ALREADY");
                break;
            case 3:
                SetStatusCopy("STR_EVENT_CHANGED");
                online?.ServerGetDailyEvent();
                break;
            default:
                SetStatusCopy("STR_EVENT_NOT_YET");
                break;
        }
        hub.main.Save();
        Refresh();
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        base.Awake();
        wiredClaim = claimButton;
        wiredClaim?.OnClick.AddListener(Claim);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        wiredClaim?.OnClick.RemoveListener(Claim);
        if (online != null)
        {
            online.DailyEventReceived -= OnReceived;
            online.DailyEventUpdated -= OnUpdated;
        }
        base.OnDestroy();
    }
}
