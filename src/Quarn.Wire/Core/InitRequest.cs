namespace QuarnFramework.Core;

/// <summary>Body of the endpoint-discovery call; the app sends both fields empty.</summary>
public class InitRequest
{
    public string country_code = "";
    public string force_country_code = "";
}
