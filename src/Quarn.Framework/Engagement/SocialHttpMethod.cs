namespace QuarnFramework.Engagement;

/// <summary>The request method of a graph query.</summary>
public enum SocialHttpMethod
{
    GET,
    POST,
    DELETE,
}
