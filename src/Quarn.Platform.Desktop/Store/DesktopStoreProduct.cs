namespace QuarnPlatform.Desktop.Store;

/// <summary>A product the desktop store sells: its id and what the player sees.</summary>
public sealed class DesktopStoreProduct
{
    public string Id { get; set; } = "";
    public string Title { get; set; } = "";
    public string Description { get; set; } = "";
    public decimal Price { get; set; }
    /// <summary>ISO 4217 code, such as "USD".</summary>
    public string Currency { get; set; } = "USD";
}
