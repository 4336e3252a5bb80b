namespace QuarnFramework.Online;

/// <summary>Answer to the social-network consent; it has no members.</summary>
public class UpdateGDPRFacebookResponse
{
}
