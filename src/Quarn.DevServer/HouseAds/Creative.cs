namespace Quarn.DevServer.HouseAds;

/// <summary>One house ad: what it shows and where a click goes.</summary>
internal sealed class Creative
{
    public int creative_id;
    public string format = "";
    public string title = "";
    public string image_url = "";
    public string click_url = "";
    public int width;
    public int height;
}
