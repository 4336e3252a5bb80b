using QuarnFramework.Monetization;

namespace QuarnPlatform.Desktop.Store;

/// <summary>The store's own confirmation sheet. Called on the main thread.</summary>
public interface IPurchaseSheet
{
    /// <summary>Whether a sheet is open.</summary>
    bool IsOpen { get; }

    /// <summary>
    /// Shows <paramref name="product"/> with its title and localized price and a buy and a cancel button;
    /// <paramref name="answered"/> runs once, on a later frame, with true for buy.
    /// </summary>
    void Show(StoreProduct product, Action<bool> answered);
}
