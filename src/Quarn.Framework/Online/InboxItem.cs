using System.Globalization;

namespace QuarnFramework.Online;

/// <summary>One inbox message of a device: news, a gift, a link, a video or a survey.</summary>
public class InboxItem
{
    private const string DateForm = "yyyy-MM-dd HH:mm:ss";

    public int info_id;
    public int pinned;
    public int status;
    public string title = "";
    public string message = "";
    public string reward_1 = "";
    public string reward_2 = "";
    public string reward_3 = "";
    public bool use_webview;
    public bool is_claimed;
    public bool is_read;
    public bool is_checked;
    public string url_scheme = "";
    public string link_url = "";
    public string video_url = "";
    public string image = "";
    public string survey_url = "";
    public string target_device = "";
    public string target_fb = "";
    public string os = "";
    public string valid_from = "";
    public string valid_to = "";
    public string device_id = "";

    // Filled by the client from the reward texts; the server never sets it.
    public InboxGift? gift;

    /// <summary>Start of validity, or null when the text is not a full date and time.</summary>
    public DateTime? ValidFrom => ParseDate(valid_from);

    /// <summary>End of validity, or null when the text is not a full date and time.</summary>
    public DateTime? ValidTo => ParseDate(valid_to);

    /// <summary>Reads one reward text, an amount, a comma and a kind word, into <see cref="gift"/>.</summary>
    public void ParseGift(string? reward)
    {
        if (string.IsNullOrEmpty(reward))
            return;
        var pieces = reward.Split(',');
        gift ??= new InboxGift();
        // An amount that is not a whole number is no reward rather than a crash of the inbox.
        if (pieces.Length >= 2 && int.TryParse(pieces[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount))
            gift.ParseData(amount, pieces[1]);
        else
            Quarn.Log(QuarnLogType.MgrOnline, "Inbox item {0}: the reward \"{1}\" is not an amount and a kind; it gives nothing", info_id, reward);
    }

    private static DateTime? ParseDate(string? text)
    {
        if (text == null || text.Length <= 18)
            return null;
        // A text of full length that is not of the form is no date, as a short one is.
        return DateTime.TryParseExact(text, DateForm, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)
            ? date
            : null;
    }
}
