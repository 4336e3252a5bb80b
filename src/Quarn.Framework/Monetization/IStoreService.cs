namespace QuarnFramework.Monetization;

/// <summary>The in-app store SDK as the store service uses it.</summary>
public interface IStoreService
{
    /// <summary>
    /// Starts the store for <paramref name="configuration"/>; answers <paramref name="listener"/> with an initialised or
    /// failed call, then delivers every purchase still waiting for confirmation.
    /// </summary>
    void Initialize(StoreConfiguration configuration, IStoreListener listener);
}
