namespace QuarnFramework.Online;

/// <summary>One inbox message of a device: news, a gift, a link, a video or a survey.</summary>
public class InboxItem
{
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
}
