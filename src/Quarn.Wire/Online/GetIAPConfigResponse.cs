namespace QuarnFramework.Online;

/// <summary>Has no members: the store configuration answer is a JSON array handed on as text.</summary>
public class GetIAPConfigResponse
{
}
