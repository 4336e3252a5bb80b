/*
 * Holds one ad's texts, addresses, sizes and timings as plain public fields, carried in
 * HouseAdList's array; a string nobody assigns stays empty rather than null, and a number stays 0.
 */
namespace QuarnPlatform.Desktop.Ads;

/// <summary>One house ad as the development backend serves it.</summary>
public sealed class HouseAdCreative
{
    public int creative_id;
    public string format = "";
    public string title = "";
    public string image_url = "";
    public string click_url = "";
    public int width;
    public int height;
    public int duration_seconds;
    public string video_url = "";
    public int close_delay_seconds;
    public bool fail_show;
    public string reward_label = "";
    public int reward_amount;
}
