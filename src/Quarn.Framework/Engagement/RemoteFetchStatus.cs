namespace QuarnFramework.Engagement;

/// <summary>How the remote-configuration SDK's last fetch ended.</summary>
public enum RemoteFetchStatus
{
    Pending,
    Success,
    Failure,
}
