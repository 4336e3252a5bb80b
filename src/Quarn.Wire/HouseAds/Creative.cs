namespace QuarnWire.HouseAds;

/// <summary>One house ad: what it shows and where a click goes.</summary>
public sealed class Creative
{
    public int creative_id;
    public string format = "";
    public string title = "";
    public string image_url = "";
    public string click_url = "";
    public int width;
    public int height;
    // how this serving behaves on the client: seconds to watch (rewarded), seconds before close (interstitial),
    // and whether it breaks half-way through its showing
    public int duration_seconds;
    // a rewarded ad's video, played to its end for the reward; empty for a picture that counts duration_seconds
    public string video_url = "";
    public int close_delay_seconds;
    public bool fail_show;
    public string reward_label = "";
    public int reward_amount;
}
