namespace QuarnFramework.Core;

/// <summary>Answer of endpoint discovery: the backend address to use and whether the player is in a consent area.</summary>
public class InitResponse
{
    public string api_url_ios = "";
    public string api_url_android = "";
    public string country_code = "";
    public string force_country_code = "";
    public bool data;
}
