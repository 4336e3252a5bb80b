namespace Game;

/// <summary>
/// The game's side of remote configuration. Until the remote-configuration service exists the configuration
/// never arrives, so gameplay starts after the hub's wait; loading it and asking for push permission do nothing yet.
/// </summary>
public class FirebaseHandler
{
    public void Init(Main inMain) => ArgumentNullException.ThrowIfNull(inMain);

    /// <summary>Whether the remote configuration has arrived.</summary>
    public bool IsOnlineConfigRetrieved() => false;

    /// <summary>Applies the remote configuration; called once when gameplay starts.</summary>
    public void LoadResources()
    {
    }

    /// <summary>Asks for the push permission; the answer is not awaited.</summary>
    public void RequestPushNotifPermission()
    {
    }
}
