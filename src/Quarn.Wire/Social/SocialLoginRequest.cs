namespace QuarnWire.Social;

/// <summary>A login from a device; the same device gets the same social user back.</summary>
public sealed class SocialLoginRequest
{
    public string device_id = "";
}
