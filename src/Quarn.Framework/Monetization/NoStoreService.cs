using QuarnEngine;

namespace QuarnFramework.Monetization;

/// <summary>The store of a build with no billing: every initialisation fails with purchasing unavailable, on the next frame.</summary>
public sealed class NoStoreService : IStoreService
{
    public void Initialize(StoreConfiguration configuration, IStoreListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        World.Current?.Dispatcher.Post(() => listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable));
    }
}
