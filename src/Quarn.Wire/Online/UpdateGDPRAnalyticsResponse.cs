namespace QuarnFramework.Online;

/// <summary>Answer to the analytics consent; it has no members.</summary>
public class UpdateGDPRAnalyticsResponse
{
}
